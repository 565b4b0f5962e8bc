/*
 * Copies the game's sounds and music into a temporary folder, leaves out shot.wav, and checks that
 * adding the music manager on an engine reading that folder throws an error naming both the cue
 * and the file.
 */
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Tests.Level;

/// <summary>The level's sounds against a resources folder that lacks one clip.</summary>
public sealed class SoundCueLoadTests
{
    [Fact]
    public void A_clip_missing_from_the_resources_stops_the_music_player_at_load_naming_cue_and_file()
    {
        TestGame.ResetGameStatics();
        // The GUID gives each run a folder of its own, so the recursive delete at the end cannot
        // touch another run's copy.
        var root = Path.Combine(Path.GetTempPath(), "tangleleap-cues-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var folder in new[] { "Sounds", "Music" })
            {
                Directory.CreateDirectory(Path.Combine(root, folder));
                foreach (var file in Directory.GetFiles(Path.Combine(TestGame.ResourcesRoot, folder)))
                    if (Path.GetFileName(file) != "shot.wav") File.Copy(file, Path.Combine(root, folder, Path.GetFileName(file)));
            }
            using var engine = new Engine(new EngineOptions { ResourcesRoot = root, Log = new Log { Echo = false } }) { RethrowExceptions = true };

            var e = Assert.ThrowsAny<Exception>(() => new GameObject("Music").AddComponent<GameMusicManager>());
            Assert.Contains("shotClip", e.Message);
            Assert.Contains("Sounds/shot.wav", e.Message);
        }
        finally
        {
            // The engine is scoped to the try block, so it is already disposed when the statics
            // are reset and its folder is deleted.
            TestGame.ResetGameStatics();
            Directory.Delete(root, recursive: true);
        }
    }
}
