using System.Globalization;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;

namespace Tangleleap.Level;

/// <summary>
/// The pause panel's list of today's missions, one text per mission, each with its progress in yellow. The list is
/// fetched from the mission tracker the first time the panel opens; the progress is read again at every opening.
/// </summary>
public sealed class PanelPauseController : Component
{
    /// <summary>One text per current mission.</summary>
    public List<UIText> textMission = new();

    private List<MissionData?>? _missions;

    /// <summary>The cached list of current missions (null before the first opening).</summary>
    public IReadOnlyList<MissionData?>? Missions => _missions;

    protected override void OnEnable() => Refresh();

    /// <summary>Fills the mission texts from the tracker.</summary>
    public void Refresh()
    {
        var tracker = MissionCounter.Instance;
        _missions ??= tracker.GetMisionData();
        for (int i = 0; i < textMission.Count; i++)
        {
            var text = textMission[i];
            var data = i < _missions.Count ? _missions[i] : null;
            if (data is null)
            {
                if (text.GameObject.ActiveSelf) text.GameObject.SetActive(false);
                continue;
            }
            if (!text.GameObject.ActiveSelf) text.GameObject.SetActive(true);
            text.Text = Line(data, tracker.GetMissionValue(data.id));
        }
    }

    /// <summary>
    /// A mission's line: its description and, in yellow, its progress over its target; a claimed mission (-1) or
    /// one past its target reads target/target.
    /// </summary>
    public static string Line(MissionData data, int progress)
    {
        int target = data.value;
        int p = progress == MissionCounter.Claimed || progress >= target ? target : Math.Max(0, progress);
        return data.FormatContent() + " (<color=yellow>" + p.ToString(CultureInfo.InvariantCulture) + "/"
            + target.ToString(CultureInfo.InvariantCulture) + ")</color>";
    }
}
