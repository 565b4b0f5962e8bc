using System.Globalization;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;
using Tangleleap.Platform.UI;

namespace Tangleleap.Menus;

/// <summary>
/// One world page of the level selection: its title, background and twenty level buttons, and the buttons that slide
/// the strip of pages one page left or right. Only one slide runs at a time (<see cref="GameManager.canSlideWorlds"/>).
/// </summary>
public sealed class LevelSelectWorldView : Component
{
    /// <summary>Real seconds one slide takes.</summary>
    public const float SlideSeconds = 0.4f;

    public UIText? textWorld;
    /// <summary>Makes one level button under <see cref="container"/>.</summary>
    public Func<UIBuilder, LevelButton>? buttonTemplate;
    public UIBuilder? container;
    public Sprite?[] backgroundSprites = Array.Empty<Sprite?>();
    public UIImage? BackgroundObject;
    public UIButton? prevButton, nextButton;
    /// <summary>The strip holding every page; its left and right offsets slide.</summary>
    public UIRect? strip;

    public int index;
    public readonly List<LevelButton> buttons = new();
    private float width;

    public float Width => width;

    /// <summary>Sets page <paramref name="index"/> up, <paramref name="width"/> canvas units wide.</summary>
    public void Init(int index, float width)
    {
        this.index = index;
        if (textWorld is not null) textWorld.Text = "World - " + (index + 1).ToString(CultureInfo.InvariantCulture);
        this.width = width;
        if (BackgroundObject is not null && backgroundSprites.Length > 0)
            BackgroundObject.Sprite = backgroundSprites[Math.Min(index, backgroundSprites.Length - 1)];
        Transform.LocalPosition = new Vector3(index * width, 0, 0);
        InitButtons(index);
        int last = WorldPages.PageCount(StaticStrings.LevelsCount) - 1;
        prevButton?.GameObject.SetActive(index > 0);
        nextButton?.GameObject.SetActive(index < last);
        prevButton?.OnClick.AddListener(PrevWorld);
        nextButton?.OnClick.AddListener(NextWorld);
    }

    public void InitButtons(int index)
    {
        if (buttonTemplate is null || container is null) return;
        foreach (int level in WorldPages.Levels(index))
        {
            var button = buttonTemplate(container);
            button.Transform.LocalScale = Vector3.One;
            button.InitButton(level);
            buttons.Add(button);
        }
    }

    public void NextWorld() => Slide(-1);

    public void PrevWorld() => Slide(+1);

    private void Slide(int sign)
    {
        var gm = GameManager.Instance;
        if (!gm.canSlideWorlds || strip is null) return;
        gm.canSlideWorlds = false;
        float start = strip.OffsetMin.X;
        float end = start + sign * width * strip.Transform.LocalScale.X;
        int target = index - sign;
        Tweens.Value(start, end, SlideSeconds, ApplySlide, this).SetEase(Ease.InOutExpo).SetUpdate(true)
            .OnComplete(() => { enableCanSlideWorlds(); OnArrived?.Invoke(target, sign < 0); });
    }

    /// <summary>Runs when a slide ends: the page arrived at and whether it came by the next button.</summary>
    public Action<int, bool>? OnArrived;

    public void ApplySlide(float position)
    {
        if (strip is null) return;
        strip.OffsetMin = strip.OffsetMin with { X = position };
        strip.OffsetMax = strip.OffsetMax with { X = position };
    }

    public void enableCanSlideWorlds() => GameManager.Instance.canSlideWorlds = true;

    protected override void OnDestroy()
    {
        // A slide cut short by leaving the scene must not keep the guard closed for the next visit.
        if (Tweens.Kill(this) > 0) enableCanSlideWorlds();
    }
}

/// <summary>One level button: locked, its number or a castle (every tenth level), and the stars earned.</summary>
public sealed class LevelButton : Component
{
    public const string MenuControllerName = StartGame.MenuControllerName;

    public UIText? textObject;
    /// <summary>The best time of a finished level, on a plate along the button's top (shown only with a time).</summary>
    public UIText? bestTimeText;
    public GameObject? bestTimePlate;
    public GameObject? castleImage;
    /// <summary>The star display.</summary>
    public UIImage? stars;
    public Sprite? lockedSprite, bossLevelSprite, normalSprite;
    /// <summary>The star display for 1, 2 and 3 stars.</summary>
    public Sprite?[] starsSprites = new Sprite?[3];
    public Vector3 posNoStar = new(0, 15, 0);
    public Vector3 posStar = new(0, 45, 0);

    private bool locked;
    private int lvl;

    public bool Locked => locked;
    public int Level => lvl;
    public LevelButtonState State { get; private set; }

    public void InitButton(int lvl)
    {
        this.lvl = lvl;
        var state = State = LevelButtonState.Read(lvl);
        var image = GetComponent<UIImage>();
        var button = GetComponent<UIButton>();
        button?.OnClick.AddListener(LoadLevel);
        bool showTime = !state.Locked && state.BestTimeMs > 0;
        (bestTimePlate ?? bestTimeText?.GameObject)?.SetActive(showTime);
        if (bestTimeText is not null) bestTimeText.Text = showTime ? BestTimes.Format(state.BestTimeMs) : "";
        if (state.Locked)
        {
            textObject?.GameObject.SetActive(false);
            castleImage?.SetActive(false);
            if (image is not null) image.Sprite = lockedSprite;
            locked = true;
            stars?.GameObject.SetActive(false);
            // It still takes the focus, so that the arrows walk the whole grid; pressing it does nothing.
            return;
        }
        castleImage?.SetActive(false);
        if (image is not null) image.Sprite = normalSprite ?? image.Sprite;
        if (state.Look == LevelLook.Castle)
        {
            textObject?.GameObject.SetActive(false);
            castleImage?.SetActive(true);
            if (image is not null) image.Sprite = bossLevelSprite;
        }
        if (textObject is not null) textObject.Text = lvl.ToString(CultureInfo.InvariantCulture);
        locked = false;
        Vector3 pos;
        if (state.Stars > 0)
        {
            if (stars is not null)
            {
                stars.GameObject.SetActive(true);
                stars.Sprite = starsSprites[Math.Min(state.Stars, starsSprites.Length) - 1];
            }
            pos = posStar;
        }
        else
        {
            stars?.GameObject.SetActive(false);
            pos = posNoStar;
        }
        if (textObject is not null) textObject.Transform.LocalPosition = pos;
        if (castleImage is not null) castleImage.Transform.LocalPosition = pos;
    }

    public void LoadLevel()
    {
        if (locked) return;
        var gm = GameManager.Instance;
        GameObject.Find(MenuControllerName)?.GetComponent<AudioSource>()?.Stop();
        gm.CurrentLevel = lvl;
        LoadingCanvas.LoadInBackground(gm.loadingGUIMenu, Scenes.GameScene.Name);
    }
}
