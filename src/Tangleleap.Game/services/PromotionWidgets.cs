using System.Collections;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.UI;

namespace Tangleleap.Services;

/// <summary>
/// What both promotion widgets share: the weighted first pick, the picture from the cache or the network, the
/// rotation to another app every 30 seconds, and pressing, which opens the app's link through the application's
/// safe opener (only http, https and market addresses, never through a shell).
/// </summary>
public abstract class PromotionWidget : Component
{
    public const float RotationSeconds = 30f;

    public AppPromotionData? appData;

    /// <summary>The pressable part; hidden until a picture is shown.</summary>
    public GameObject? button;

    public UIRawImage? icon;
    public UIText? textName;

    protected string dataPath = "";
    protected string filePath = "";

    /// <summary>Seconds until the next rotation.</summary>
    public float timeOutApp;

    /// <summary>Index of the shown app in the shared list.</summary>
    public int currentDataIndex;

    /// <summary>The weighted pick list: each app's index once per point of its score, made when the widget is first shown.</summary>
    public List<int> listAppID = new();

    private bool _listMade;
    private int _setupGeneration;
    private int _loading;

    /// <summary>Whether a picture is being read from the cache or downloaded now.</summary>
    public bool Loading => _loading > 0;

    /// <summary>The cache folder of this widget's pictures ("Apps" or "AppsPromotion").</summary>
    protected abstract string Folder { get; }

    /// <summary>The caption shown for an app.</summary>
    protected abstract string Caption(AppPromotionData data);

    /// <summary>The address of this widget's picture of an app.</summary>
    protected abstract string ImageOf(AppPromotionData data);

    /// <summary>A picture is on show: decide whether the button shows, and log the show event.</summary>
    protected abstract void OnImageShown();

    /// <summary>The event name prefix logged when the widget is pressed.</summary>
    protected abstract string ClickPrefix { get; }

    protected static List<AppPromotionData> Shared => GetAppPromotion.Instance.listAppData;

    protected override void Start()
    {
        MakePickList();
        OnCreated();
        Show();
    }

    protected override void OnEnable()
    {
        if (_listMade) Show();
    }

    /// <summary>Work of a widget once it exists (the icon binds its close button).</summary>
    protected virtual void OnCreated() { }

    private void MakePickList()
    {
        _listMade = true;
        listAppID.Clear();
        var list = Shared;
        for (int i = 0; i < list.Count; i++)
            for (int n = 0; n < list[i].score; n++) listAppID.Add(i);
    }

    private void Show()
    {
        var list = Shared;
        if (listAppID.Count == 0 || list.Count == 0) return;
        currentDataIndex = listAppID[Rand.Range(0, listAppID.Count)];
        if (currentDataIndex >= list.Count) return; // the list became shorter since the pick list was made
        SetupData(list[currentDataIndex]);
        timeOutApp = RotationSeconds;
    }

    protected override void Update()
    {
        if (timeOutApp > 0f)
        {
            timeOutApp -= Time.DeltaTime;
            return;
        }
        var list = Shared;
        if (list.Count < 2 || currentDataIndex >= list.Count) return;
        var taken = list[currentDataIndex];
        list.RemoveAt(currentDataIndex);
        currentDataIndex = Rand.Range(0, list.Count);
        SetupData(list[currentDataIndex]);
        timeOutApp = RotationSeconds;
        list.Add(taken);
    }

    /// <summary>Shows <paramref name="data"/>: its caption, then its picture from the cache or, failing that, the network.</summary>
    public void SetupData(AppPromotionData data)
    {
        var cache = GetAppPromotion.CacheOf(Engine, Folder);
        dataPath = OutsideServices.Of(Engine).Files?.FilesPath ?? "";
        appData = data;
        if (textName is not null) textName.Text = Caption(data);
        int generation = ++_setupGeneration;
        if (cache is null) return;
        filePath = cache.PathOf(data.id);
        Engine.Log.Info("file Path :" + filePath);
        if (File.Exists(filePath)) StartCoroutine(IEGetIconFromCache(data.id, generation));
        else StartCoroutine(IEGetIconFromServer(data.id, ImageOf(data), generation));
    }

    private IEnumerator IEGetIconFromCache(string id, int generation)
    {
        var cache = GetAppPromotion.CacheOf(Engine, Folder)!;
        Engine.Log.Info("file:///" + cache.PathOf(id));
        var load = Task.Run(() => cache.Load(id));
        _loading++;
        yield return new WaitUntil(() => load.IsCompleted);
        _loading--;
        if (generation != _setupGeneration) yield break;
        if (load.Result is null)
        {
            Engine.Log.Info($"promotion: the kept picture {cache.PathOf(id)} is not a readable PNG");
            yield break;
        }
        ShowPicture(cache.PathOf(id));
    }

    private IEnumerator IEGetIconFromServer(string id, string link, int generation)
    {
        var downloader = OutsideServices.Of(Engine).Images;
        var cache = GetAppPromotion.CacheOf(Engine, Folder);
        if (downloader is null || cache is null) yield break;
        var task = GetAppPromotion.Download(downloader, link);
        _loading++;
        yield return new WaitUntil(() => task.IsCompleted);
        _loading--;
        if (task.Result is not { } image || generation != _setupGeneration) yield break;
        string? path = GetAppPromotion.TryStore(Engine, cache, id, image.Png);
        if (path is null) yield break;
        Engine.Log.Info(path);
        ShowPicture(path);
    }

    private void ShowPicture(string path)
    {
        if (icon is not null) icon.Texture = path;
        OnImageShown();
    }

    /// <summary>Logs the press and opens the shown app's link.</summary>
    public void OnClick()
    {
        if (appData is null) return;
        FBAnalytics.LogEvent(FBAnalytics.PromotionEventName(ClickPrefix, appData.name));
        Engine.App.OpenUrl(appData.link);
    }
}

/// <summary>The small promotion icon with its install caption; shown only while the remote "ShowCross" is 1.</summary>
public sealed class AppPromotionController : PromotionWidget
{
    public UIButton? buttonClose;

    protected override string Folder => GetAppPromotion.IconFolder;
    protected override string Caption(AppPromotionData data) => "<color=yellow>Install</color>\n" + data.name;
    protected override string ImageOf(AppPromotionData data) => data.image;
    protected override string ClickPrefix => FBAnalytics.PrefixClickCrossIcon;

    protected override void OnCreated() => buttonClose?.OnClick.AddListener(OnClickClose);

    protected override void OnImageShown()
    {
        if (DataManager.ShowCross != 1 || appData is null) return;
        button?.SetActive(true);
        FBAnalytics.LogEvent(FBAnalytics.PromotionEventName(FBAnalytics.PrefixShowCrossIcon, appData.name));
    }

    /// <summary>Shrinks the widget away; it stays active, so it keeps rotating.</summary>
    public void OnClickClose() => Transform.LocalScale = Vector3.Zero;
}

/// <summary>The larger promotion picture.</summary>
public sealed class PanelPromotion : PromotionWidget
{
    protected override string Folder => GetAppPromotion.PopupFolder;
    protected override string Caption(AppPromotionData data) => data.name;
    protected override string ImageOf(AppPromotionData data) => data.fullImage;
    protected override string ClickPrefix => FBAnalytics.PrefixClickPopup;

    protected override void OnImageShown()
    {
        if (appData is null) return;
        button?.SetActive(true);
        FBAnalytics.LogEvent(FBAnalytics.PromotionEventName(FBAnalytics.PrefixShowPopup, appData.name));
    }

    /// <summary>Hides the popup.</summary>
    public void Close() => GameObject.SetActive(false);
}

/// <summary>Reveals a promotion widget a set time after start-up.</summary>
public sealed class LoadAppController : Component
{
    /// <summary>Seconds after start-up before <see cref="app"/> shows.</summary>
    public float timeToShowAppPromotion = 10f;

    /// <summary>The game time of start-up (the app context's start time).</summary>
    public float timeStartGame;

    public GameObject? app;
    private bool isLoadApp;

    protected override void Update()
    {
        if (isLoadApp || Time.GameTime - timeStartGame <= timeToShowAppPromotion) return;
        isLoadApp = true;
        app?.SetActive(true);
    }
}
