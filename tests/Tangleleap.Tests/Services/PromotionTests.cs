/*
 * Feeds app lists to GetAppPromotion and checks the parsed list, the cached pictures and the
 * widgets that show them. Each test gets a temporary folder and fakes for downloads, analytics,
 * installed apps and the address launcher, all installed in the constructor. App builds one JSON
 * element and Convert registers its pictures and hands over the joined list. Widget then creates
 * an icon or popup that picks from that shared list, so Convert has to come first.
 */
using System.Diagnostics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.Analytics;
using Tangleleap.Platform.Services.Application;
using Tangleleap.Platform.Services.Downloads;
using Tangleleap.Platform.Storage;
using Tangleleap.Platform.UI;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

public sealed class PromotionTests : IDisposable
{
    /// <summary>
    /// Keeps the start info instead of starting a process, so a click in a test opens no browser
    /// and the exact arguments can be checked.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public void Launch(ProcessStartInfo startInfo) => Started.Add(startInfo);
    }

    private static readonly byte[] Png = File.ReadAllBytes(Path.Combine(TestGame.ResourcesRoot, "Sprites", "items.png"));

    private readonly RecordingLauncher _launcher = new();
    private readonly TestGame _game;
    /// <summary>
    /// The data folder sits one level below this root, so a file that climbs out of the data folder
    /// by one level still lands where FilesWritten looks.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tangleleap-promo-" + Guid.NewGuid().ToString("N"));
    private readonly FakeImageDownloader _images = new();
    private readonly FakeAnalyticsService _analytics = new();
    private readonly DataFolder _data;

    public PromotionTests()
    {
        _game = new TestGame(urlLauncher: _launcher);
        _data = new DataFolder(Path.Combine(_root, "data"));
        var s = OutsideServices.Of(_game.Engine);
        s.Files = _data;
        s.Images = _images;
        s.Analytics = _analytics;
        s.InstalledApps = new ListedInstalledApps(["com.installed"]);
    }

    /// <summary>
    /// The catch also covers DirectoryNotFoundException, which is an IOException, for a test that
    /// wrote nothing. Other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only the id is JSON-encoded, because tests pass backslashes in it; the other texts are
    /// pasted in raw and must hold no quotes or backslashes. The id is also escaped in the image
    /// address, so "a/b" asks for "a%2Fb.png".
    /// </summary>
    private static string App(string id, string name = "Jungle Run", int score = 1, string package = "com.other", string link = "https://store.example/app") =>
        $$"""{"id": {{System.Text.Json.JsonSerializer.Serialize(id)}}, "name": "{{name}}", "package": "{{package}}", "link": "{{link}}", "image": "https://img.example/{{Uri.EscapeDataString(id)}}.png", "full_image": "https://img.example/full.png", "score": {{score}}, "active": true}""";

    /// <summary>
    /// Each element's image address must be registered with the fake before the list is converted,
    /// since conversion fetches the icons. Elements without an image key are passed over here so
    /// that a test can send them on purpose. The result is the converter's own: false can still
    /// mean that the first elements were accepted.
    /// </summary>
    private bool Convert(params string[] apps)
    {
        foreach (var a in apps)
        {
            if (System.Text.Json.JsonDocument.Parse(a).RootElement.TryGetProperty("image", out var url))
                _images.Images[url.GetString()!] = Png;
        }
        _images.Images["https://img.example/full.png"] = Png;
        bool ok = GetAppPromotion.Instance.ConvertDataToAppData("[" + string.Join(",", apps) + "]");
        _game.Frames(3);
        return ok;
    }

    private string[] FilesWritten() => Directory.Exists(_root)
        ? Directory.GetFiles(_root, "*", SearchOption.AllDirectories)
        : [];

    [Fact]
    public void Hostile_ids_never_create_a_file_outside_the_icon_cache()
    {
        string[] ids = ["../../x", "/etc/passwd", "a/b", "..\\..\\y", "..", new string('z', 500), "ok_id"];
        Assert.True(Convert(ids.Select(id => App(id)).ToArray()));

        var cache = Path.Combine(_data.FilesPath, "Apps");
        var written = FilesWritten();
        // One file per id also proves that no two ids were mapped to the same file name and that
        // none was dropped.
        Assert.Equal(ids.Length, written.Length);
        Assert.All(written, f => Assert.Equal(cache, Path.GetDirectoryName(f)));
        Assert.Contains(Path.Combine(cache, "ok_id.png"), written);
        Assert.False(File.Exists(Path.Combine(_root, "x.png")));
        Assert.False(File.Exists(Path.Combine(_data.FilesPath, "a", "b.png")));
        Assert.Equal(ids.Length, GetAppPromotion.Instance.listAppData.Count);
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "not json", "not JSON" },
        { "{\"id\": \"a\"}", "must be a JSON array" },
        { "[" + new string(' ', GetAppPromotion.MaxTextLength) + "]", "more than" },
        { new string('[', 100) + new string(']', 100), "not JSON" },
    };

    /// <summary>
    /// Each row pairs a text with a fragment of the expected warning. The row of spaces is a valid
    /// empty array, two characters over MaxTextLength, so only the length check can refuse it. The
    /// row of brackets is balanced but nested 100 deep, and must be reported as not JSON.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_or_huge_list_leaves_the_earlier_list_with_one_line(string data, string reason)
    {
        Convert(App("first"));
        // Clears what the first, accepted list logged, so that the single warning counted below
        // belongs to the refused call.
        _game.Log.Clear();
        Assert.False(GetAppPromotion.Instance.ConvertDataToAppData(data));
        Assert.Equal(["first"], GetAppPromotion.Instance.listAppData.Select(a => a.id));
        Assert.Single(_game.Log.History, l => l.Level == Platform.Diagnostics.LogLevel.Warning && l.Message.Contains(reason));
    }

    [Fact]
    public void An_element_without_a_required_key_or_with_a_bad_score_stops_the_list_there()
    {
        // The third element has no image key. The two before it are kept, "d" after it is not
        // reached, and the call returns false.
        Assert.False(Convert(App("a"), App("b"), """{"id": "c", "name": "C", "package": "p", "link": "l", "score": 1}""", App("d")));
        Assert.Equal(["a", "b"], GetAppPromotion.Instance.listAppData.Select(a => a.id));

        // The replacement matches App's exact spacing around the score; if that template changes,
        // the text stays valid and this case tests nothing. The result is only "a", so a new list
        // replaces the earlier one even when it stops partway.
        Assert.False(Convert(App("a"), App("b").Replace("\"score\": 1", "\"score\": \"lots\""), App("c")));
        Assert.Equal(["a"], GetAppPromotion.Instance.listAppData.Select(a => a.id));
    }

    [Fact]
    public void Scores_are_bounded_the_app_count_is_bounded_and_installed_apps_are_left_out_but_cached()
    {
        var apps = Enumerable.Range(0, 80).Select(i => App("app" + i, score: 5)).ToList();
        apps[0] = App("huge", score: int.MaxValue);
        apps[1] = App("negative", score: -4);
        apps[2] = App("mine", package: "com.installed");
        Assert.True(Convert(apps.ToArray()));

        var list = GetAppPromotion.Instance.listAppData;
        // The limit counts elements read, not apps listed: the installed app uses up one place and
        // is then left out, hence MaxApps - 1. Exceeding the limit is no failure, as Convert still
        // returned true.
        Assert.Equal(GetAppPromotion.MaxApps - 1, list.Count);
        Assert.Equal(GetAppPromotion.MaxScore, list[0].score);
        Assert.Equal(0, list[1].score);
        Assert.DoesNotContain(list, a => a.id == "mine");
        Assert.True(File.Exists(Path.Combine(_data.FilesPath, "Apps", "mine.png")));
    }

    // A widget as a scene would carry it: its button hidden, an icon and a caption.
    private T Widget<T>() where T : PromotionWidget, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Kept inactive until the button, icon and caption are assigned, so the widget doesn't
        // start with empty fields.
        go.SetActive(false);
        var w = go.AddComponent<T>();
        w.button = new GameObject("button");
        w.button.SetActive(false);
        w.icon = new GameObject("icon").AddComponent<UIRawImage>();
        w.textName = new GameObject("name").AddComponent<UIText>();
        go.SetActive(true);
        _game.Frames(1);
        // Loading finishes outside the frame loop, so real time has to pass as well as frames. The
        // loop gives up after 500 rounds without failing; the caller's assertions then show the
        // missing result.
        for (int i = 0; i < 500 && w.Loading; i++) { Thread.Sleep(2); _game.Frames(1); }
        return w;
    }

    [Fact]
    public void The_icon_shows_an_app_of_nonzero_score_opens_its_link_safely_and_stays_hidden_without_ShowCross()
    {
        // The app with score 0 comes first in the list, so showing the second one proves that the
        // score decides and not the position. Event names replace the space in the app name with
        // an underscore.
        Convert(App("never", score: 0, name: "Never"), App("shown", name: "Two Words"));
        DataManager.ShowCross = 1;
        var icon = Widget<AppPromotionController>();

        Assert.Equal("shown", icon.appData!.id);
        Assert.Equal("<color=yellow>Install</color>\nTwo Words", icon.textName!.Text);
        Assert.True(icon.button!.ActiveSelf);
        Assert.Equal(Path.Combine(_data.FilesPath, "Apps", "shown.png"), icon.icon!.Texture);
        Assert.Contains("SHOW_CROSS_ICONTwo_Words", _analytics.Names);

        icon.OnClick();
        Assert.Contains("CLICK_CROSS_ICONTwo_Words", _analytics.Names);
        // The address must travel as one separate argument, not as part of a command line that
        // would be split or interpreted.
        Assert.Equal(["https://store.example/app"], Assert.Single(_launcher.Started).ArgumentList);

        DataManager.ShowCross = 0;
        var hidden = Widget<AppPromotionController>();
        Assert.False(hidden.button!.ActiveSelf);
        Assert.NotNull(hidden.icon!.Texture); // the picture is there, only the button stays hidden
    }

    [Fact]
    public void A_link_that_is_not_a_web_or_store_address_is_never_opened()
    {
        Convert(App("a", link: "file:///etc/passwd"));
        var popup = Widget<PanelPromotion>();
        popup.OnClick();
        Assert.Empty(_launcher.Started);
        Assert.True(_game.Log.Contains(Platform.Diagnostics.LogLevel.Warning, "OpenUrl refused"));
    }

    [Fact]
    public void The_popup_caches_its_own_picture_and_later_uses_the_cache_instead_of_the_network()
    {
        Convert(App("p", name: "Sea Dash"));
        var popup = Widget<PanelPromotion>();
        Assert.True(popup.button!.ActiveSelf);
        Assert.True(File.Exists(Path.Combine(_data.FilesPath, "AppsPromotion", "p.png")));
        Assert.Contains("SHOW_POPUPSea_Dash", _analytics.Names);

        // An unchanged request count means the second popup took its picture from the
        // AppsPromotion folder written by the first.
        int before = _images.Requested.Count;
        Widget<PanelPromotion>();
        Assert.Equal(before, _images.Requested.Count);
    }

    [Fact]
    public void With_one_app_nothing_rotates_and_with_several_the_shown_app_changes_every_30_seconds()
    {
        Convert(App("only"));
        var w = Widget<PanelPromotion>();
        // One second past the 30-second period, so exactly one change is due.
        _game.Run(31f);
        Assert.Equal("only", w.appData!.id);

        Convert(App("a"), App("b"), App("c"));
        var r = Widget<PanelPromotion>();
        var first = r.appData!.id;
        _game.Run(31f);
        Assert.NotEqual(first, r.appData!.id);
        // Picking an app for display must not remove it from the shared list.
        Assert.Equal(3, GetAppPromotion.Instance.listAppData.Count);
    }

    [Fact]
    public void The_menu_reveals_the_icon_after_its_delay_and_its_close_control_shrinks_it_away()
    {
        Scenes.PromotionTemplates.Register(_game.Engine);
        Convert(App("a", name: "Jungle Run"));
        DataManager.ShowCross = 1;
        var icon = Scenes.PromotionTemplates.PlaceIcon(_game.Engine);
        // Stops half a second before the delay ends; the one-second run below then passes it by
        // half a second.
        _game.Run(Scenes.PromotionTemplates.IconDelay - 0.5f);
        Assert.False(icon.ActiveSelf);

        _game.Run(1f);
        var widget = icon.GetComponentInChildren<AppPromotionController>(includeInactive: true)!;
        for (int i = 0; i < 500 && widget.Loading; i++) { Thread.Sleep(2); _game.Frames(1); }
        _game.Frames(1);
        Assert.True(icon.ActiveSelf);
        Assert.True(widget.button!.ActiveSelf);
        Assert.Equal("a", widget.appData!.id);

        widget.buttonClose!.Press();
        // Closing only scales the widget to zero within the press itself. The component stays
        // active and enabled, so code that tests for activity still sees it.
        Assert.Equal(System.Numerics.Vector3.Zero, widget.Transform.LocalScale);
        Assert.True(widget.IsActiveAndEnabled);
    }
}
