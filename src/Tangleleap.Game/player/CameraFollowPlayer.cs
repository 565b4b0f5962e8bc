using Tangleleap.Platform.Core;

namespace Tangleleap.Player;

/// <summary>On the main camera: tells the camera rig what to follow and keeps the view inside the level bounds.</summary>
public class CameraFollowPlayer : Component
{
    public void SetPlayer(GameObject? player) { }
    public void EnterBonus() { }
    public void ExitBonus() { }
    public void ShowCamBoss() { }
    public void ResetCamBoundary() { }
}
