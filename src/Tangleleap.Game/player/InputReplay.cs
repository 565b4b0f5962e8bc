using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;

namespace Tangleleap.Player;

/// <summary>
/// Captures the game's actions into a recording, one step per call of <see cref="Capture"/> (once per frame, after
/// the engine's frame began, while each frame is one physics step).
/// </summary>
public sealed class InputRecorder
{
    private readonly int[] _byOrder = new int[GameInput.ActionCount];
    private bool[] _heldBefore = new bool[GameInput.ActionCount];
    private bool[] _heldNow = new bool[GameInput.ActionCount];

    public InputRecorder(InputRecording recording) => Recording = recording;

    public InputRecording Recording { get; }

    /// <summary>Adds one step with the actions <paramref name="actions"/> shows this frame.</summary>
    public void Capture(ActionMap actions)
    {
        int n = 0;
        for (int a = 0; a < GameInput.ActionCount; a++)
        {
            _heldNow[a] = actions.Held(a);
            if (_heldNow[a]) _byOrder[n++] = a;
        }
        // Oldest press first; actions pressed in the same frame keep their own order.
        for (int i = 1; i < n; i++)
        {
            int x = _byOrder[i], j = i - 1;
            while (j >= 0 && actions.PressOrder(_byOrder[j]) > actions.PressOrder(x))
            {
                _byOrder[j + 1] = _byOrder[j];
                j--;
            }
            _byOrder[j + 1] = x;
        }
        var frame = ActionFrame.None;
        for (int i = 0; i < n; i++)
        {
            int a = _byOrder[i];
            frame = _heldBefore[a] && actions.Pressed(a) ? frame.WithPressedAnew((GameAction)a) : frame.With((GameAction)a);
        }
        Recording.Add(frame);
        (_heldBefore, _heldNow) = (_heldNow, _heldBefore);
    }
}

/// <summary>
/// Feeds a recording's actions back into an engine's action map, one step per frame; once the recording is over
/// nothing is held and <see cref="Finished"/> is true. The devices are not heard meanwhile.
/// </summary>
public sealed class InputReplay : IActionScript
{
    private readonly IReadOnlyList<ActionRun> _runs;
    private int _run, _inRun;

    public InputReplay(InputRecording recording)
    {
        Recording = recording;
        _runs = recording.Runs;
    }

    public InputRecording Recording { get; }

    /// <summary>Steps fed so far.</summary>
    public int StepsPlayed { get; private set; }

    /// <summary>Whether every recorded step has been fed.</summary>
    public bool Finished => StepsPlayed >= Recording.StepCount;

    /// <summary>Makes this replay the source of <paramref name="engine"/>'s actions.</summary>
    public InputReplay AttachTo(Engine engine)
    {
        GameInput.Actions(engine).Script = this;
        return this;
    }

    public void NextFrame(bool[] held, bool[] pressedAnew, int[] pressRank)
    {
        if (_run >= _runs.Count) return;
        var frame = _runs[_run].Frame;
        for (int i = 0; i < frame.Count; i++)
        {
            var a = frame[i];
            held[(int)a] = true;
            pressedAnew[(int)a] = frame.IsPressedAnew(a);
            pressRank[(int)a] = i;
        }
        StepsPlayed++;
        if (++_inRun >= _runs[_run].Steps)
        {
            _run++;
            _inRun = 0;
        }
    }
}
