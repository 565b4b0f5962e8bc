using System.Collections;
using System.Globalization;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Menus;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Services;

namespace Tangleleap.Level;

/// <summary>
/// The level-end free-coin bonus: a pointer steps along the prize frames (a seeded random number of steps), the frame
/// it rests on lights up and its prize is paid; a rewarded video doubles it, so that the player gets three times the
/// prize in all, as the frame then reads. Either close button continues the level end.
/// </summary>
public sealed class PanelFreeCoinController : Component
{
    /// <summary>The pointer; it moves along x only.</summary>
    public GameObject? arrow;
    /// <summary>The prize frames, left to right.</summary>
    public List<UIImage> imageFrameCoin = new();
    /// <summary>The frames' labels, one per frame.</summary>
    public List<UIText> textCoinBonus = new();
    /// <summary>The prizes, one per frame.</summary>
    public int[] amountCoin = DefaultPrizes;
    public UIButton? buttonDouble, buttonClose, buttonCloseAfterDouble;
    public Sprite? spriteActive;
    /// <summary>The range of pointer steps: from x (inclusive) to y (exclusive).</summary>
    public (int x, int y) rangeRandom = (12, 18);

    /// <summary>The prizes the level scene offers, one per frame.</summary>
    public static readonly int[] DefaultPrizes = { 10, 20, 30, 50, 20, 40, 10, 100 };

    /// <summary>Seconds of real time per pointer step, before the double offer, and before the close button.</summary>
    public const float StepSeconds = 0.15f, DoubleDelaySeconds = 0.5f, CloseDelaySeconds = 1f;

    /// <summary>The prize won (0 until the pointer rests).</summary>
    public int coinBonus;
    /// <summary>The number of pointer steps of this bonus.</summary>
    public int temp;
    /// <summary>The pointer's start position (anchored, in its parent's layout).</summary>
    public Vector2 pos;

    private bool _wired, _paid, _doubled, _closing;
    private Sprite? _frameNormal;

    /// <summary>The frame the pointer rests on, or -1 while it still moves.</summary>
    public int ChosenFrame { get; private set; } = -1;

    /// <summary>The prize is paid into the balance.</summary>
    public bool Paid => _paid;

    /// <summary>The prize was doubled by a video.</summary>
    public bool Doubled => _doubled;

    protected override void Awake()
    {
        if (_wired) return;
        _wired = true;
        buttonDouble?.OnClick.AddListener(OnClickDouble);
        buttonClose?.OnClick.AddListener(OnClickClose);
        buttonCloseAfterDouble?.OnClick.AddListener(OnClickClose);
        if (ArrowRect is { } rect) pos = rect.AnchoredPosition;
        if (imageFrameCoin.Count > 0) _frameNormal = imageFrameCoin[0].Sprite;
    }

    protected override void OnEnable()
    {
        AdsManager.Instance.ShowBanner();
        _paid = _doubled = _closing = false;
        coinBonus = 0;
        ChosenFrame = -1;
        for (int i = 0; i < textCoinBonus.Count; i++) textCoinBonus[i].Text = Label(PrizeOf(i));
        foreach (var frame in imageFrameCoin) frame.Sprite = _frameNormal;
        if (ArrowRect is { } rect) rect.AnchoredPosition = pos;
        SetActive(buttonDouble, false);
        SetActive(buttonClose, false);
        SetActive(buttonCloseAfterDouble, false);
        StartCoroutine(BonusRoutine());
    }

    protected override void OnDisable()
    {
        // Whatever was paid is in the store already; this keeps the stored balance and the live one as one.
        DataManager.SetInt(StaticStrings.PrefsCoins, GameManager.Instance.coins);
    }

    /// <summary>The frame the pointer rests on after <paramref name="steps"/> steps along <paramref name="frames"/> frames.</summary>
    public static int FrameAfter(int steps, int frames) => frames <= 0 ? -1 : (Math.Max(1, steps) - 1) % frames;

    private int PrizeOf(int frame) => frame >= 0 && frame < amountCoin.Length ? amountCoin[frame] : 0;

    private static string Label(int coins) => ShopMoney.Label(coins);

    private IEnumerator BonusRoutine()
    {
        int frames = imageFrameCoin.Count;
        temp = Engine.Random.Range(rangeRandom.x, rangeRandom.y);
        if (frames > 0)
        {
            for (int i = 0; i < temp; i++)
            {
                if (ArrowRect is { } rect) rect.AnchoredPosition = new Vector2(FrameX(i % frames), rect.AnchoredPosition.Y);
                yield return new WaitForSecondsRealtime(StepSeconds);
                GameManager.Instance.MusicManager?.PlayClickClip();
            }
        }
        ChosenFrame = FrameAfter(temp, frames);
        if (ChosenFrame >= 0 && spriteActive is not null) imageFrameCoin[ChosenFrame].Sprite = spriteActive;
        coinBonus = PrizeOf(ChosenFrame);
        yield return new WaitForSecondsRealtime(DoubleDelaySeconds);
        if (!_doubled) SetActive(buttonDouble, coinBonus > 0);
        yield return new WaitForSecondsRealtime(CloseDelaySeconds);
        if (!_doubled) SetActive(buttonClose, true);
        PayPrize();
    }

    // The prize itself, once (the routine pays it, or a close that comes first after a quick double).
    private void PayPrize()
    {
        if (_paid || ChosenFrame < 0) return;
        _paid = true;
        Pay(coinBonus);
    }

    private UIRect? ArrowRect => arrow?.GetComponent<UIRect>();

    // The pointer's x over a frame: the frames and the pointer share a parent and its centre anchor.
    private float FrameX(int frame) => imageFrameCoin[frame].GetComponent<UIRect>()?.AnchoredPosition.X ?? 0f;

    /// <summary>The pointer's x now (anchored), for tests and the window's checks.</summary>
    public float ArrowX => ArrowRect?.AnchoredPosition.X ?? 0f;

    // Onto the live balance: it holds the coins picked up since the last checkpoint, which the store has not seen yet
    // (the level end stores them after this panel), so adding to the stored balance would lose them.
    private static void Pay(int amount)
    {
        if (amount <= 0) return;
        ShopMoney.PayOut(GameManager.Instance.coins + amount);
    }

    /// <summary>The double offer: a rewarded video; only one watched to its end pays twice the prize more.</summary>
    public void OnClickDouble()
    {
        if (_doubled || ChosenFrame < 0 || coinBonus <= 0) return;
        Context.ShowVideoAds("double_coin", Double, null);
    }

    private void Double()
    {
        if (_doubled || _closing || ChosenFrame < 0) return;
        _doubled = true;
        SetActive(buttonDouble, false);
        SetActive(buttonClose, false);
        SetActive(buttonCloseAfterDouble, true);
        if (ChosenFrame < textCoinBonus.Count) textCoinBonus[ChosenFrame].Text = Label(3 * coinBonus);
        Pay(2 * coinBonus);
    }

    /// <summary>Either close button: the level end goes on (the panel just hides when there is no level flow).</summary>
    public void OnClickClose()
    {
        if (_closing) return;
        _closing = true;
        PayPrize();
        if (GameManager.Instance.gameMenusController is { } menus) menus.CloseBonus();
        else GameObject.SetActive(false);
    }

    private static void SetActive(UIButton? button, bool active)
    {
        if (button is not null && button.GameObject.ActiveSelf != active) button.GameObject.SetActive(active);
    }
}
