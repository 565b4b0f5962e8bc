using System.Text.Json;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;

namespace Tangleleap.Player;

/// <summary>The state names of the character's action animator.</summary>
public static class PoseStates
{
    public const string Idle = "Idle";
    public const string Move = "Move";
    public const string Jump = "Jump";
    public const string Squat = "Squat";
    public const string Swim = "Swim";
    public const string Die = "Die";

    public static readonly string[] All = [Idle, Move, Jump, Squat, Swim, Die];
}

/// <summary>Where one body part sits in one key frame: offset from the box centre in units, rotation in degrees.</summary>
public readonly record struct PartPose(float X, float Y, float Rot);

/// <summary>One animation state of the body parts: key frames shown in turn at <see cref="Fps"/>.</summary>
public sealed class PoseState
{
    public PoseState(string name, float fps, bool loop, PartPose[][] frames)
    {
        Name = name;
        Fps = fps > 0f ? fps : 1f;
        Loop = loop;
        Frames = frames;
    }

    public string Name { get; }
    public float Fps { get; }
    public bool Loop { get; }

    /// <summary>Per frame, one pose per part in the order of <see cref="CharacterCustome.ArtPartNames"/>.</summary>
    public PartPose[][] Frames { get; }

    public int FrameAt(float seconds)
    {
        int i = (int)MathF.Floor(seconds * Fps);
        if (i < 0) i = 0;
        return Loop ? i % Frames.Length : Math.Min(i, Frames.Length - 1);
    }
}

/// <summary>
/// The character's part poses of "Sprites/player_poses.json", read once per engine through its asset library
/// (the parts' sprites are the library's too).
/// </summary>
public static class PlayerArt
{
    public const string PosesFile = "Sprites/player_poses.json";

    /// <summary>The pose states by name.</summary>
    /// <exception cref="InvalidDataException">The file is missing, lacks a state the character needs, or a frame lacks a part.</exception>
    public static IReadOnlyDictionary<string, PoseState> PoseStates(Engine engine) =>
        AssetLibrary.Of(engine).Sheet<IReadOnlyDictionary<string, PoseState>>(PosesFile, ReadPoses);

    public static IReadOnlyDictionary<string, PoseState> ReadPoses(string path)
    {
        if (!File.Exists(path)) throw new InvalidDataException(PosesFile + ": file not found");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        if (!doc.RootElement.TryGetProperty("states", out var states))
            throw new InvalidDataException(PosesFile + ": no \"states\"");
        var result = new Dictionary<string, PoseState>(StringComparer.Ordinal);
        foreach (var name in Player.PoseStates.All)
        {
            if (!states.TryGetProperty(name, out var st)) throw new InvalidDataException($"{PosesFile}: state {name} is missing");
            float fps = st.TryGetProperty("fps", out var f) ? f.GetSingle() : 1f;
            bool loop = st.TryGetProperty("loop", out var l) && l.GetBoolean();
            var frames = new List<PartPose[]>();
            int index = 0;
            foreach (var frame in st.GetProperty("frames").EnumerateArray())
            {
                var poses = new PartPose[CharacterCustome.ArtPartNames.Length];
                for (int p = 0; p < poses.Length; p++)
                {
                    var part = CharacterCustome.ArtPartNames[p];
                    if (!frame.TryGetProperty(part, out var pose))
                        throw new InvalidDataException($"{PosesFile}: {name} frame {index} has no {part}");
                    poses[p] = new PartPose(pose.GetProperty("x").GetSingle(), pose.GetProperty("y").GetSingle(),
                        pose.TryGetProperty("rot", out var r) ? r.GetSingle() : 0f);
                }
                frames.Add(poses);
                index++;
            }
            if (frames.Count == 0) throw new InvalidDataException($"{PosesFile}: {name} has no frames");
            result[name] = new PoseState(name, fps, loop, frames.ToArray());
        }
        return result;
    }
}
