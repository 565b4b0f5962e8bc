using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;

namespace Tangleleap.Foundation;

/// <summary>
/// The game's sound cues: one explicit table of cue name → clip, read through the engine's
/// <see cref="AssetLibrary"/> and checked whole when it is first loaded (at start-up, <see cref="Load"/>). A clip
/// that is missing is an error naming the cue and the file, at once; a cue that the table does not name (a clip
/// field renamed without its row) is an error naming the cue where it is asked for, never a silent stand-in.
/// </summary>
/// <remarks>
/// Cue names are the clip fields that play them (<c>GameMusicManager.coinClip</c>, <c>SoundsManager.ButtonClick</c>,
/// <c>PlayerController.DiamondClip</c>); sounds live in "Sounds/*.wav", tracks are the songs of "Music/*.song".
/// A new cue is a new row here and its clip in resources/Sounds.
/// </remarks>
public static class AudioLibrary
{
    /// <summary>Every cue of the game with its clip.</summary>
    public static readonly SoundCueTable Table = new()
    {
        // The level scene's tracks (GameMusicManager).
        { "MainMusic", "Music/main.song" },
        { "CloudsMusic", "Music/clouds.song" },
        { "UndergroundMusic", "Music/underground.song" },
        { "WaterMusic", "Music/water.song" },
        { "CastleMusic", "Music/castle.song" },
        { "BossMusic", "Music/boss.song" },
        { "StarMusic", "Music/star.song" },
        { "BossFightMusic", "Music/boss_fight.song" },

        // The endless modes' track (EndlessMode.Music).
        { "EndlessMusic", "Music/endless.song" },

        // The level scene's one-shot cues (GameMusicManager).
        { "coinClip", "Sounds/coin.wav" },
        { "enemyStompClip", "Sounds/enemy_stomp.wav" },
        { "jumpNormalClip", "Sounds/jump_normal.wav" },
        { "jumpWaterClip", "Sounds/jump_water.wav" },
        { "hitBlockClip", "Sounds/hit_block.wav" },
        { "destroyBlockClip", "Sounds/destroy_block.wav" },
        { "mushroomAppearClip", "Sounds/mushroom_appear.wav" },
        { "playerGrowupClip", "Sounds/player_growup.wav" },
        { "shotClip", "Sounds/shot.wav" },
        { "enemyDeadClip", "Sounds/enemy_dead.wav" },
        { "playerDecreaseLifeClip", "Sounds/player_decrease_life.wav" },
        { "enterPipeClip", "Sounds/enter_pipe.wav" },
        { "iceBlockClip", "Sounds/ice_block.wav" },
        { "runningTimeClip", "Sounds/running_time.wav" },
        { "trampoline1Clip", "Sounds/trampoline1.wav" },
        { "trampoline2Clip", "Sounds/trampoline2.wav" },
        { "slidingEnemyBounceClip", "Sounds/sliding_enemy_bounce.wav" },
        { "baloonClip", "Sounds/baloon.wav" },
        { "enemyStoneClip", "Sounds/enemy_stone.wav" },
        { "explosionClip", "Sounds/explosion.wav" },
        { "fallingBlockClip", "Sounds/falling_block.wav" },
        { "flyingFishClip", "Sounds/flying_fish.wav" },
        { "ghostClip", "Sounds/ghost.wav" },
        { "gameOverClip", "Sounds/game_over.wav" },
        { "flagDownClip", "Sounds/flag_down.wav" },
        { "levelClearClip", "Sounds/level_clear.wav" },
        { "highscoreClip", "Sounds/highscore.wav" },
        { "clickClip", "Sounds/click.wav" },

        // The menus' button click (SoundsManager) and the character's diamond (PlayerController).
        { "ButtonClick", "Sounds/button_click.wav" },
        { "DiamondClip", "Sounds/coin.wav" },

        // The menu scene's music (on "MenuController").
        { "MenuMusic", "Music/menu.song" },
    };

    /// <summary>The cues of <paramref name="engine"/>, every clip loaded and checked.</summary>
    /// <exception cref="AssetException">A clip of the table is missing or cannot be read.</exception>
    public static SoundCues Of(Engine engine) => AssetLibrary.Of(engine).Cues(Table);

    /// <summary>The clip of <paramref name="cue"/> in the running engine.</summary>
    /// <exception cref="AssetException">The table has no such cue, or one of its clips is missing.</exception>
    public static AudioClip Cue(string cue) => Of(Engine.Current)[cue];

    /// <summary>Loads and checks the whole table now (start-up), so that a missing clip stops the start with its name.</summary>
    public static void Load(Engine engine) => Of(engine);
}
