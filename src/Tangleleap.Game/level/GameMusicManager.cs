using System.Reflection;
using Tangleleap.Foundation;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;

namespace Tangleleap.Level;

/// <summary>
/// The level scene's music player and the source of every one-shot sound cue. One track plays at a time on the
/// music source; the track of the current area is remembered so that the star music can hand back to it.
/// Cues play on short-lived sources of their own, so they overlap freely and are not silenced with the music.
/// </summary>
/// <remarks>
/// Clips are set by the level scene; any left empty are taken from the game's cue table (<see cref="AudioLibrary"/>)
/// under the field's name (coinClip → "Sounds/coin.wav", BossFightMusic → "Music/boss_fight.song").
/// </remarks>
public sealed class GameMusicManager : Component
{
    // ---- music ----
    public AudioClip? MainMusic;
    public AudioClip? CloudsMusic;
    public AudioClip? UndergroundMusic;
    public AudioClip? WaterMusic;
    public AudioClip? CastleMusic;
    public AudioClip? BossMusic;
    public AudioClip? StarMusic;
    public AudioClip? BossFightMusic;

    // ---- cues ----
    public AudioClip? coinClip;
    public AudioClip? enemyStompClip;
    public AudioClip? jumpNormalClip;
    public AudioClip? jumpWaterClip;
    public AudioClip? hitBlockClip;
    public AudioClip? destroyBlockClip;
    public AudioClip? mushroomAppearClip;
    public AudioClip? playerGrowupClip;
    public AudioClip? shotClip;
    public AudioClip? enemyDeadClip;
    public AudioClip? playerDecreaseLifeClip;
    public AudioClip? enterPipeClip;
    public AudioClip? iceBlockClip;
    public AudioClip? runningTimeClip;
    public AudioClip? trampoline1Clip;
    public AudioClip? trampoline2Clip;
    public AudioClip? slidingEnemyBounceClip;
    public AudioClip? baloonClip;
    public AudioClip? enemyStoneClip;
    public AudioClip? explosionClip;
    public AudioClip? fallingBlockClip;
    public AudioClip? flyingFishClip;
    public AudioClip? ghostClip;
    public AudioClip? gameOverClip;
    public AudioClip? flagDownClip;
    public AudioClip? levelClearClip;
    public AudioClip? highscoreClip;
    public AudioClip? clickClip;

    // ---- state ----
    public AudioSource audioSource = null!;
    /// <summary>Track of the current area; the star music hands back to it.</summary>
    public AudioClip? savedClip;
    /// <summary>Music volume to restore after silencing.</summary>
    public float savedVolume;
    /// <summary>The level's own track: the castle music in every tenth level.</summary>
    public AudioClip? mainClip;

    /// <summary>Name of the temporary objects that carry one cue each.</summary>
    public const string CueObjectName = "One shot audio";

    private static readonly FieldInfo[] ClipFields = typeof(GameMusicManager)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => f.FieldType == typeof(AudioClip) && f.Name is not nameof(savedClip) and not nameof(mainClip))
        .ToArray();

    protected override void Awake()
    {
        FillMissingClips();
        audioSource = GetComponent<AudioSource>() ?? AddMusicSource();
        GameManager.Instance.MusicManager = this;
        savedVolume = audioSource.Volume;
        mainClip = GameManager.Instance.CurrentLevel % 10 != 0 ? MainMusic : CastleMusic;
    }

    private AudioSource AddMusicSource()
    {
        var source = AddComponent<AudioSource>();
        source.Loop = true;
        source.IsMusic = true;
        return source;
    }

    private void FillMissingClips()
    {
        var cues = AudioLibrary.Of(Engine);
        foreach (var f in ClipFields)
            if (f.GetValue(this) is null) f.SetValue(this, cues[f.Name]);
    }

    // ---- music ----

    public void PlayMainMusic() => PlayAreaTrack(MainMusic);
    public void PlayCloudsMusic() => PlayAreaTrack(CloudsMusic);
    public void PlayUndergroundMusic() => PlayAreaTrack(UndergroundMusic);
    public void PlayWaterMusic() => PlayAreaTrack(WaterMusic);
    public void PlayCastleMusic() => PlayAreaTrack(CastleMusic);
    public void PlayBossFightMusic() => PlayAreaTrack(BossFightMusic);
    public void PlayMainClip() => PlayAreaTrack(mainClip);

    /// <summary>Whether the star music is on the source now.</summary>
    public bool IsStarPlaying => StarMusic is not null && ReferenceEquals(audioSource.Clip, StarMusic) && audioSource.IsPlaying;

    // An area change during the star only takes effect when the star hands back.
    private void PlayAreaTrack(AudioClip? track)
    {
        savedClip = track;
        if (!IsStarPlaying) Switch(track);
    }

    /// <summary>The boss theme, at once, even during the star.</summary>
    public void PlayBossMusic()
    {
        savedClip = BossMusic;
        Switch(BossMusic);
    }

    /// <summary>
    /// The star music; when it has played its length (game time) the saved track comes back and the star
    /// protection ends. A new star restarts that countdown.
    /// </summary>
    public void PlayStarMusic()
    {
        Switch(StarMusic);
        // A star taken while one runs must not be cut short by the earlier star's end.
        CancelInvoke(nameof(StarEnded));
        Invoke(nameof(StarEnded), StarMusic?.Length ?? 0f);
    }

    private void StarEnded()
    {
        PlaySavedClip();
        DisablePlayerProtected();
    }

    /// <summary>Back to the area's track, unless the character is dead or the level end has begun.</summary>
    public void PlaySavedClip()
    {
        var player = GameManager.Instance.playerController;
        if (player is not null && (player.isDead || player.levelFinished)) return;
        Switch(savedClip);
    }

    public void PlayAudioClip(AudioClip? clip)
    {
        savedClip = clip;
        Switch(clip);
    }

    public AudioClip? GetAudioClip() => savedClip;

    /// <summary>Silences or restores the music; the track keeps playing while silent. Cues are not affected.</summary>
    public void MuteMusic(bool mute)
    {
        if (mute)
        {
            if (audioSource.Volume > 0f) savedVolume = audioSource.Volume;
            audioSource.Volume = 0f;
        }
        else audioSource.Volume = savedVolume;
    }

    /// <summary>Ends the character's star protection.</summary>
    public void DisablePlayerProtected() => GameManager.Instance.playerController?.DisableProtectedByStar();

    private void Switch(AudioClip? clip)
    {
        if (clip is null) { audioSource.Stop(); audioSource.Clip = null; return; }
        audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Play();
    }

    // ---- cues ----

    /// <summary>Plays a clip once on a temporary source of its own, removed after the clip's length.</summary>
    public void PlayClip(AudioClip? clip)
    {
        if (clip is null) return;
        var go = new GameObject(CueObjectName);
        var source = go.AddComponent<AudioSource>();
        source.Loop = false;
        source.Clip = clip;
        source.Play();
        Destroy(go, clip.Length);
    }

    public void PlayCoinSound() => PlayClip(coinClip);
    public void PlayEnemyStompSound() => PlayClip(enemyStompClip);
    public void PlayJumpNormalSound() => PlayClip(jumpNormalClip);
    public void PlayJumpWaterSound() => PlayClip(jumpWaterClip);
    public void PlayHitBlockSound() => PlayClip(hitBlockClip);
    public void PlayBlockDestroySound() => PlayClip(destroyBlockClip);
    public void PlayMushroomAppearSound() => PlayClip(mushroomAppearClip);
    public void PlayPlayerGrowupSound() => PlayClip(playerGrowupClip);
    public void PlayShotSound() => PlayClip(shotClip);
    public void PlayEnemyDeadSound() => PlayClip(enemyDeadClip);
    public void PlayPlayerDecreaseSound() => PlayClip(playerDecreaseLifeClip);
    public void PlayEnterPipeSound() => PlayClip(enterPipeClip);
    public void PlayIceBlockSound() => PlayClip(iceBlockClip);
    public void PlayRunningTimeSound() => PlayClip(runningTimeClip);
    public void PlayTrampoline1Sound() => PlayClip(trampoline1Clip);
    public void PlayTrampoline2Sound() => PlayClip(trampoline2Clip);
    public void PlaySlidingEnemyBounceSound() => PlayClip(slidingEnemyBounceClip);
    public void PlayBaloonSound() => PlayClip(baloonClip);
    public void PlayEnemyStoneSound() => PlayClip(enemyStoneClip);
    public void PlayExplosionSound() => PlayClip(explosionClip);
    public void PlayFallingBlockSound() => PlayClip(fallingBlockClip);
    public void PlayFlyingFishSound() => PlayClip(flyingFishClip);
    public void PlayGhostSound() => PlayClip(ghostClip);
    public void PlayGameOverSound() => PlayClip(gameOverClip);
    public void PlayLevelClearSound() => PlayClip(levelClearClip);
    public void PlayHighscoreSound() => PlayClip(highscoreClip);
    public void PlayClickClip() => PlayClip(clickClip);

    /// <summary>The flag-down clip, then the level-clear clip right after it (game time).</summary>
    public void PlayFlagDownSound()
    {
        PlayClip(flagDownClip);
        Invoke(nameof(PlayLevelClearSound), flagDownClip?.Length ?? 0f);
    }
}
