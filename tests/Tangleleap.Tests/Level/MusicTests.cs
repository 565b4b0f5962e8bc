/*
 * Drives the game's music manager, its cue table and the gem spawner through a TestGame and checks
 * what is heard, shown or counted. Tests that need game objects create the TestGame first, build
 * the manager on it, call its Play or Spawn methods and then advance time with game.Run, in
 * seconds. Looping music is judged by the clip on the manager's audioSource, and one-shot cues by
 * the entries in game.Played. Most music tests use made-up clips of fixed length, while the table
 * tests read the real resources.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Player;

namespace Tangleleap.Tests.Level;

/// <summary>
/// The waits here are chosen just before or just after a clip's end, so a changed clip length needs
/// its Run times changed with it.
/// </summary>
public sealed class GameMusicManagerTests
{
    /// <summary>
    /// Does not register the player: a test that needs the manager to see it assigns it to
    /// game.Manager.playerController itself.
    /// </summary>
    private static PlayerController Player() => new GameObject("Player").AddComponent<PlayerController>();

    // Clips with known lengths, so the timings do not depend on the asset files.
    private static GameMusicManager MakeMusic(float starLength = 2f, float flagLength = 1.5f)
    {
        var go = new GameObject("Music");
        // Kept inactive until every clip below is set, so code that runs on activation meets these
        // clips and not empty fields.
        go.SetActive(false);
        var m = go.AddComponent<GameMusicManager>();
        m.MainMusic = new AudioClip("main", 30f);
        m.CastleMusic = new AudioClip("castle", 30f);
        m.WaterMusic = new AudioClip("water", 30f);
        m.CloudsMusic = new AudioClip("clouds", 30f);
        m.BossMusic = new AudioClip("boss", 30f);
        // The star and flag lengths are parameters because tests time what follows against them.
        m.StarMusic = new AudioClip("star", starLength);
        m.flagDownClip = new AudioClip("flag_down", flagLength);
        m.levelClearClip = new AudioClip("level_clear", 4f);
        m.coinClip = new AudioClip("coin", 0.3f);
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// The star runs from 0 to 2 s and water is asked for at 0.5 s, so the change is checked at 0.5
    /// + 1.6 = 2.1 s, just past the star's end.
    /// </summary>
    [Fact]
    public void Water_entered_during_the_star_starts_when_the_star_ends()
    {
        using var game = new TestGame();
        var player = Player();
        game.Manager.playerController = player;
        var music = MakeMusic(starLength: 2f);
        music.PlayMainMusic();
        music.PlayStarMusic();
        game.Run(0.5f);
        music.PlayWaterMusic();
        // During the star the two answers differ: the source still holds the star, while
        // GetAudioClip already names the track that is waiting.
        Assert.Equal("star", music.audioSource.Clip!.Name);
        Assert.Equal("water", music.GetAudioClip()!.Name);

        game.Run(1.6f);
        Assert.Equal("water", music.audioSource.Clip!.Name);
        Assert.True(music.audioSource.IsPlaying);
    }

    /// <summary>
    /// The star would hand back to the main track at 1 s. The player dies before that, and at 1.2 s
    /// the main track must still not have come back. The clip may be null by then, hence the
    /// null-safe read.
    /// </summary>
    [Fact]
    public void Dying_during_the_star_keeps_the_saved_track_from_starting()
    {
        using var game = new TestGame();
        var player = Player();
        game.Manager.playerController = player;
        var music = MakeMusic(starLength: 1f);
        music.PlayMainMusic();
        music.PlayStarMusic();
        player.DecreaseLife(); // small: the death routine starts
        game.Run(1.2f);
        Assert.NotEqual("main", music.audioSource.Clip?.Name);
    }

    /// <summary>
    /// The first star would end at 2 s, the second, begun at 1.5 s, at 3.5 s. At 2.5 s a leftover
    /// timer from the first would already have restored the main track; at 3.7 s the main track
    /// must be back, so the second star must not have been saved as the track to return to.
    /// </summary>
    [Fact]
    public void A_second_star_is_not_cut_short_by_the_first_stars_end()
    {
        using var game = new TestGame();
        var player = Player();
        game.Manager.playerController = player;
        var music = MakeMusic(starLength: 2f);
        music.PlayMainMusic();
        music.PlayStarMusic();
        game.Run(1.5f);
        music.PlayStarMusic();
        game.Run(1f);
        Assert.Equal("star", music.audioSource.Clip!.Name);
        game.Run(1.2f);
        Assert.Equal("main", music.audioSource.Clip!.Name);
    }

    /// <summary>
    /// Unlike water, the boss track does not wait: the source and GetAudioClip agree straight after
    /// the call, with no time run.
    /// </summary>
    [Fact]
    public void Boss_music_plays_at_once_even_during_the_star()
    {
        using var game = new TestGame();
        var music = MakeMusic();
        music.PlayStarMusic();
        music.PlayBossMusic();
        Assert.Equal("boss", music.audioSource.Clip!.Name);
        Assert.Equal("boss", music.GetAudioClip()!.Name);
    }

    [Fact]
    public void A_cue_while_the_music_is_silenced_is_heard_and_unsilencing_restores_the_volume()
    {
        using var game = new TestGame();
        var music = MakeMusic();
        music.audioSource.Volume = 0.6f;
        music.savedVolume = 0.6f;
        music.PlayMainMusic();
        music.MuteMusic(true);
        // Silencing twice is deliberate: if the second call saved the current volume, 0 would
        // replace 0.6 and the last check would fail.
        music.MuteMusic(true);
        Assert.Equal(0f, music.audioSource.Volume);
        // Silencing only lowers the volume; the track keeps running underneath.
        Assert.True(music.audioSource.IsPlaying);

        music.PlayCoinSound();
        var cue = Assert.Single(game.Played, p => p.Clip == "coin");
        // The cue plays at full volume, not at the music source's 0.
        Assert.Equal(1f, cue.Volume);

        music.MuteMusic(false);
        Assert.Equal(0.6f, music.audioSource.Volume, 3);
    }

    /// <summary>
    /// Each call makes its own object, even for the same clip, and 0.4 s is just past the coin
    /// clip's 0.3 s.
    /// </summary>
    [Fact]
    public void Cue_objects_are_removed_after_the_clip_length()
    {
        using var game = new TestGame();
        var music = MakeMusic();
        music.PlayCoinSound();
        music.PlayCoinSound();
        Assert.Equal(2, game.Engine.Objects.Count(o => o.Name == GameMusicManager.CueObjectName && o.IsAlive));
        game.Run(0.4f);
        Assert.DoesNotContain(game.Engine.Objects, o => o.Name == GameMusicManager.CueObjectName && o.IsAlive);
    }

    [Fact]
    public void The_flag_down_clip_is_followed_right_after_its_end_by_the_level_clear_clip()
    {
        using var game = new TestGame();
        var music = MakeMusic(flagLength: 1.5f);
        music.PlayFlagDownSound();
        game.Run(1.4f);
        Assert.DoesNotContain(game.Played, p => p.Clip == "level_clear");
        game.Run(0.2f);
        var flag = game.Played.Single(p => p.Clip == "flag_down");
        var clear = game.Played.Single(p => p.Clip == "level_clear");
        // The gap between the two start times should equal the flag clip's 1.5 s; the 0.05 s
        // either way leaves room for the length of a step.
        Assert.InRange(clear.At - flag.At, 1.45, 1.55);
    }

    [Theory]
    [InlineData(9, "main")]
    [InlineData(10, "castle")]
    [InlineData(80, "castle")]
    public void Every_tenth_level_has_the_castle_music_as_its_own_track(int level, string track)
    {
        using var game = new TestGame();
        game.Manager.CurrentLevel = level;
        var music = MakeMusic();
        // The test never assigns the manager, so this shows that the game finds the one just made.
        Assert.Same(music, game.Manager.MusicManager);
        music.PlayMainClip();
        Assert.Equal(track, music.audioSource.Clip!.Name);
    }

    [Fact]
    public void Every_cue_and_track_reaches_its_file()
    {
        using var game = new TestGame();
        // Made without MakeMusic, so the clips come from the asset files.
        var music = new GameObject("Music").AddComponent<GameMusicManager>();
        var cues = typeof(GameMusicManager).GetMethods()
            .Where(m => m.Name.StartsWith("Play", StringComparison.Ordinal) && m.Name.EndsWith("Sound", StringComparison.Ordinal) || m.Name == "PlayClickClip")
            .Where(m => m.GetParameters().Length == 0)
            .ToList();
        // An exact count, so adding or removing a parameterless cue method means changing it here.
        Assert.Equal(28, cues.Count);
        foreach (var cue in cues) cue.Invoke(music, null);
        Assert.Contains(game.Played, p => p.Clip == "coin");
        Assert.Contains(game.Played, p => p.Clip == "sliding_enemy_bounce");
        Assert.Contains(game.Played, p => p.Clip == "click");
        game.Run(0.1f);

        var clips = typeof(GameMusicManager).GetFields().Where(f => f.FieldType == typeof(AudioClip) && f.Name is not "savedClip" and not "mainClip")
            .Select(f => (AudioClip)f.GetValue(music)!).ToList();
        // Counts the public clip fields apart from savedClip and mainClip; a new clip field
        // changes it.
        Assert.Equal(36, clips.Count);
        Assert.All(clips, c => Assert.NotNull(c.ResourcePath)); // every clip comes from its file
        Assert.InRange(music.StarMusic!.Length, 5f, 30f);
        Assert.All(clips, c => Assert.True(c.Length > 0f, c.Name));
    }

    [Fact]
    public void A_cue_the_table_does_not_name_is_an_error_naming_it_and_a_silent_clip_leaves_nothing_behind()
    {
        using var game = new TestGame();
        var e = Assert.Throws<AssetException>(() => AudioLibrary.Cue("no_such_cue"));
        Assert.Contains("no_such_cue", e.Message);

        var music = MakeMusic();
        music.PlayClip(new AudioClip("silence", 0f));
        game.Run(0.1f);
        Assert.DoesNotContain(game.Engine.Objects, o => o.Name == GameMusicManager.CueObjectName && o.IsAlive);
    }

    /// <summary>
    /// The file name cannot be worked out from the field name alone: DiamondClip shares coin.wav
    /// with coinClip, and BossFightMusic drops its ending and lies under Music as a .song.
    /// </summary>
    [Theory]
    [InlineData("coinClip", "Sounds/coin.wav")]
    [InlineData("enemyStompClip", "Sounds/enemy_stomp.wav")]
    [InlineData("playerDecreaseLifeClip", "Sounds/player_decrease_life.wav")]
    [InlineData("trampoline1Clip", "Sounds/trampoline1.wav")]
    [InlineData("BossFightMusic", "Music/boss_fight.song")]
    [InlineData("MainMusic", "Music/main.song")]
    [InlineData("ButtonClick", "Sounds/button_click.wav")]
    [InlineData("DiamondClip", "Sounds/coin.wav")]
    public void Clip_fields_map_to_file_names(string field, string file) =>
        Assert.Equal(file, AudioLibrary.Table.ClipOf(field));

    [Fact]
    public void Every_cue_of_the_table_resolves_against_the_resources_and_every_clip_field_has_a_cue()
    {
        using var game = new TestGame();
        var cues = AudioLibrary.Of(game.Engine); // throws, naming them, when any clip is missing
        Assert.Equal(AudioLibrary.Table.Count, cues.Clips.Count);
        foreach (var (cue, path) in AudioLibrary.Table)
        {
            Assert.True(File.Exists(Path.Combine(TestGame.ResourcesRoot, path)), $"{cue}: {path} is not in the resources");
            Assert.True(cues[cue].Length > 0f, $"{cue}: {path} is empty");
        }

        // A clip field renamed without its row would fail at load: every field that the table fills has a row.
        var fields = typeof(GameMusicManager).GetFields()
            .Where(f => f.FieldType == typeof(AudioClip) && f.Name is not "savedClip" and not "mainClip")
            .Select(f => f.Name)
            .Append(nameof(SoundsManager.ButtonClick))
            .Append(nameof(Tangleleap.Player.PlayerController.DiamondClip));
        // ButtonClick and DiamondClip were added by name because they are declared on
        // SoundsManager and PlayerController, where reflection over GameMusicManager does not find
        // them.
        Assert.All(fields, f => Assert.True(AudioLibrary.Table.Contains(f), $"clip field {f} has no row in the cue table"));
    }
}

public sealed class ObjectManagerTests
{
    /// <summary>
    /// Starts from 5 gems and spawns two at the same point, once through each overload. The count
    /// is still 5 after 0.15 s and 7 after 0.25 s, so the wait must end between those times.
    /// </summary>
    [Fact]
    public void Two_kills_at_once_give_two_pooled_gems_each_counted_after_the_short_wait()
    {
        using var game = new TestGame();
        game.Manager.gameMenusController = new GameObject("HUD").AddComponent<GameMenusController>();
        game.Manager.gems = 5;
        var gem = game.Engine.Templates.Register("Items/Gem", () => new GameObject("Gem"));
        var manager = new GameObject("ObjectManager").AddComponent<ObjectManager>();
        manager.gem = gem;
        Assert.Same(manager, ObjectManager.Instance);

        ObjectManager.Instance!.SpawnGem(new Vector3(3, 4, 0));
        ObjectManager.Instance!.SpawnGem(3, 4, 0);
        game.Run(0.15f);
        Assert.Equal(5, game.Manager.gems);

        game.Run(0.1f);
        Assert.Equal(7, game.Manager.gems);
        // The bracket in the prefix picks out the spawned copies and leaves out the template,
        // which is named plain Gem.
        var shown = game.Engine.Objects.Where(o => o.Name.StartsWith("Gem (", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, shown.Count);
        // Spawned at y 4 but found at y 5: the gem appears one unit above the given point.
        Assert.All(shown, g => Assert.Equal(new Vector3(3, 5, 0), g.Transform.Position));
        // Only the manager's own count has grown; the DataManager figure stays at zero.
        Assert.Equal(0, DataManager.NumberGem);
    }
}
