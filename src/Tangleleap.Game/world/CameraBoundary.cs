using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>
/// The numeric left and right limits the camera rig keeps the view within. It sits on the rig's object; the rig
/// reads the values, the map loader and the camera follow write them.
/// </summary>
public class CameraBoundary : Component
{
    public float leftBoundary;
    public float rightBoundary = float.MaxValue;
}
