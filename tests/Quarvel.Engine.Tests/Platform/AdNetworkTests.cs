using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.Tests.UI;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Tests.Platform;

public sealed class AdNetworkTests
{
    private static readonly HouseAdvert First = new("One", "first advert", Color.Red, Color.White, "https://ads.example/one");
    private static readonly HouseAdvert Second = new("Two", "second advert", Color.Green, Color.Black, "https://ads.example/two");

    // A 540 × 960 screen stepped by 0.1 s; the network serves the two adverts in turn, each load taking half a second.
    private static (Scene Scene, AdNetwork Network, List<string> Notes) Start(float loadSeconds = 0.5f)
    {
        var (scene, network) = SceneWithNetwork();
        network.LoadSeconds = loadSeconds;
        network.Initialize("app", [First, Second]);
        scene.Step();
        return (scene, network, new List<string>());
    }

    // The network is pumped at the frame's end and drawn over it, as the game wires it.
    private static (Scene Scene, AdNetwork Network) SceneWithNetwork(int width = 540, int height = 960)
    {
        var scene = TestScene.Create(step: 0.1f, width: width, height: height);
        var network = scene.Services.Ads;
        scene.EndOfFrameServices.Add(network);
        scene.Overlays.Add(network);
        return (scene, network);
    }

    private static BannerView Banner(AdNetwork network, List<string> notes, string adUnitId = "unit")
    {
        var banner = network.CreateBanner(adUnitId, () => 100);
        banner.Loaded += (_, _) => notes.Add("loaded");
        banner.FailedToLoad += (_, e) => notes.Add("failed: " + e.Message);
        return banner;
    }

    private static HeadlessDesktop Desktop(Scene scene) => (HeadlessDesktop)scene.Services.Desktop;

    [Fact]
    public void A_load_completes_half_a_second_of_game_time_later_within_a_frame()
    {
        var (scene, network, notes) = Start();
        var banner = Banner(network, notes);

        banner.Load(new AdRequest());
        scene.Step(4);
        Assert.Empty(notes);
        Assert.False(banner.IsLoaded);

        scene.Step();
        Assert.Equal(["loaded"], notes);
        Assert.Same(First, banner.Advert);
    }

    /// <summary>Asks for a banner on its first frame and notes, on each frame, whether it has loaded.</summary>
    private sealed class BannerAsker : Component
    {
        public BannerView? Banner { get; set; }
        public List<bool> LoadedAtFrames { get; } = [];

        protected override void OnFirstFrame() => Banner!.Load(new AdRequest());

        protected override void OnFrame() => LoadedAtFrames.Add(Banner!.IsLoaded);
    }

    [Fact]
    public void Without_a_delay_a_load_asked_for_on_a_frame_completes_before_that_frame_is_drawn()
    {
        var (scene, network, notes) = Start(loadSeconds: 0);
        var banner = Banner(network, notes);
        banner.Show();
        var asker = scene.Add<BannerAsker>("asker");
        asker.Banner = banner;

        scene.Step();
        var list = new DrawList();
        scene.Draw(list);

        Assert.Equal(["loaded"], notes);
        Assert.Equal([false], asker.LoadedAtFrames); // not yet during the frame's hooks
        Assert.Contains(list.Commands.ToArray(), c => c.Color == First.Background);
    }

    [Fact]
    public void Loading_again_while_a_load_is_pending_restarts_it_and_notifies_once()
    {
        var (scene, network, notes) = Start();
        var banner = Banner(network, notes);

        banner.Load(new AdRequest());
        scene.Step(3);
        banner.Load(new AdRequest());
        scene.Step(4);
        Assert.Empty(notes);
        scene.Step(10);
        Assert.Equal(["loaded"], notes);
    }

    [Fact]
    public void Adverts_are_served_in_turn_and_a_load_replaces_the_advert_in_place()
    {
        var (scene, network, notes) = Start();
        var banner = Banner(network, notes);
        var interstitial = network.CreateInterstitial("unit");

        banner.Load(new AdRequest());
        scene.Step(5);
        interstitial.Load(new AdRequest());
        banner.Show();
        banner.Load(new AdRequest());
        scene.Step(2);
        Assert.Same(First, banner.Advert); // the shown banner keeps its advert while the next one loads
        scene.Step(3);

        Assert.Same(Second, banner.Advert); // due together: served in the order the adverts were made
        Assert.Same(First, interstitial.Advert);
        Assert.True(banner.IsShown);
    }

    public static TheoryData<string, string, bool, string, bool> Failures => new()
    {
        { "forced failure", "app", true, "unit", true },
        { "the network is not initialised", " ", false, "unit", true },
        { "no ad-unit identifier", "app", false, "", true },
        { "no advert to show", "app", false, "unit", false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_load_fails_with_the_reason(string reason, string appId, bool forced, string adUnitId, bool withAdverts)
    {
        var (scene, network) = SceneWithNetwork();
        network.Initialize(appId, withAdverts ? [First] : []);
        network.ForceFailure = forced;
        var notes = new List<string>();
        var banner = Banner(network, notes, adUnitId);

        banner.Load(new AdRequest());
        scene.Step(6);

        Assert.Equal(["failed: " + reason], notes);
        Assert.False(banner.IsLoaded);
    }

    [Fact]
    public void A_shown_banner_whose_next_load_fails_draws_nothing()
    {
        var (scene, network, notes) = Start();
        var banner = Banner(network, notes);
        banner.Load(new AdRequest());
        scene.Step(5);
        banner.Show();
        Assert.NotEmpty(scene.DrawCommands());

        network.ForceFailure = true;
        banner.Load(new AdRequest());
        scene.Step(5);

        Assert.Equal(["loaded", "failed: forced failure"], notes);
        Assert.Empty(scene.DrawCommands());
    }

    [Fact]
    public void Forcing_failure_decides_when_the_load_completes()
    {
        var (scene, network, notes) = Start();
        var banner = Banner(network, notes);

        banner.Load(new AdRequest());
        network.ForceFailure = true;
        scene.Step(5);
        network.ForceFailure = false;
        banner.Load(new AdRequest());
        scene.Step(5);

        Assert.Equal(["failed: forced failure", "loaded"], notes);
    }

    [Fact]
    public void A_destroyed_banner_neither_notifies_nor_draws()
    {
        var (scene, network, notes) = Start();
        var banner = Banner(network, notes);
        banner.Load(new AdRequest());
        scene.Step(5);
        banner.Show();
        banner.Load(new AdRequest());

        banner.Destroy();
        scene.Step(10);

        Assert.Equal(["loaded"], notes);
        Assert.False(banner.IsLoaded);
        Assert.Equal(0, banner.HeightInPixels);
        Assert.Empty(scene.DrawCommands());
    }

    [Fact]
    public void A_shown_banner_is_drawn_last_across_the_bottom_at_the_height_its_owner_gives()
    {
        var (scene, network, _) = Start();
        scene.Add<Canvas>("Canvas");
        UiDriver.Element(scene.Find("Canvas")!, "Back", 0, 0, 540, 960);
        float height = 120;
        var banner = network.CreateBanner("unit", () => height);
        banner.Load(new AdRequest());
        scene.Step(5);
        Assert.Single(scene.DrawCommands()); // loaded but hidden: the canvas only

        banner.Show();
        var commands = scene.DrawCommands();
        Assert.Equal(new Vector2(270, 60), commands[1].Center);
        Assert.Equal(new Vector2(540, 120), commands[1].Size);
        Assert.Equal(First.Background, commands[1].Color);
        Assert.Equal([First.Title, First.Text], commands.Skip(2).Select(c => c.Text.ToString()));
        Assert.All(commands.Skip(2), c => Assert.InRange(c.Position.Y, 0, 120));
        Assert.All(commands.Skip(2), c => Assert.True(c.Position.X >= 0 && c.Position.X < 540));

        height = 90; // the owner's layout changed: the banner follows at once
        Assert.Equal(new Vector2(540, 90), scene.DrawCommands()[1].Size);
        Assert.Equal(90, banner.HeightInPixels);

        banner.Hide();
        Assert.Single(scene.DrawCommands());
    }

    [Fact]
    public void A_long_advert_text_is_shrunk_to_fit_the_banner()
    {
        var (scene, network) = SceneWithNetwork(300, 600);
        network.Initialize("app", [First with { Text = new string('m', 200) }]);
        var banner = network.CreateBanner("unit", () => 50);
        banner.Load(new AdRequest());
        scene.Step(6);
        banner.Show();

        var texts = scene.DrawCommands().Where(c => c.Kind == DrawKind.Text).ToArray();
        var fonts = scene.Services.Fonts;
        float right = texts[1].Position.X + texts[1].Text.ToArray().Sum(c => fonts.Advance(c, texts[1].FontSize, false));
        Assert.True(texts[0].Position.X >= 0 && right <= 300, $"the text runs from {texts[0].Position.X} to {right}");
    }

    [Fact]
    public void Clicking_a_banner_opens_its_link_and_the_UI_below_it_gets_no_pointer()
    {
        var (scene, network, notes) = Start();
        var canvas = scene.Add<Canvas>("Canvas");
        var button = UiDriver.Element(canvas.SceneObject, "Button", 0, 0, 540, 300).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.Click += () => clicks++;
        var banner = Banner(network, notes);
        banner.Load(new AdRequest());
        scene.Step(5);
        banner.Show();

        scene.Click(270, 50);
        Assert.Equal(["https://ads.example/one"], Desktop(scene).OpenedLinks);
        Assert.Equal(0, clicks);

        scene.Click(270, 200); // above the banner
        Assert.Equal(1, clicks);

        scene.Press(270, 200); // pressed on the button, released on the banner: nobody clicks
        scene.Release(270, 50);
        Assert.Equal(1, clicks);
        Assert.Single(Desktop(scene).OpenedLinks);
    }

    [Fact]
    public void An_interstitial_covers_the_window_until_its_close_button_is_clicked()
    {
        var (scene, network, _) = Start();
        var canvas = scene.Add<Canvas>("Canvas");
        var button = UiDriver.Element(canvas.SceneObject, "Button", 0, 0, 540, 960).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.Click += () => clicks++;
        var interstitial = network.CreateInterstitial("unit");
        interstitial.Show(); // nothing loaded: nothing shown
        Assert.False(interstitial.IsShowing);
        interstitial.Load(new AdRequest());
        scene.Step(5);

        interstitial.Show();
        Assert.True(interstitial.IsShowing);
        Assert.False(interstitial.IsLoaded); // showing uses the advert up
        var commands = scene.DrawCommands();
        Assert.Equal(new Vector2(540, 960), commands[1].Size);
        Assert.Equal(First.Background, commands[1].Color);
        Assert.Contains(commands, c => c.Text.ToString() == "×");

        scene.Click(270, 480);
        Assert.Equal(["https://ads.example/one"], Desktop(scene).OpenedLinks);
        Assert.True(interstitial.IsShowing);
        Assert.Equal(0, clicks);

        var close = InterstitialAd.CloseButton(new RectF(0, 0, 540, 960));
        Assert.True(close.XMax <= 540 && close.YMax <= 960 && close.X > 270 && close.Y > 480);
        scene.Click(close.Center.X, close.Center.Y);
        Assert.False(interstitial.IsShowing);
        Assert.Equal(0, clicks);
        Assert.Single(scene.DrawCommands());

        scene.Click(270, 480);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_notification_handler_that_throws_is_logged_and_the_other_loads_complete()
    {
        var (scene, network, notes) = Start();
        var journal = new Journal(scene);
        var failing = network.CreateBanner("unit", () => 100);
        failing.Loaded += (_, _) => throw new InvalidOperationException("handler broke");
        var banner = Banner(network, notes);

        failing.Load(new AdRequest());
        banner.Load(new AdRequest());
        scene.Step(5);

        Assert.Equal(["loaded"], notes);
        Assert.Equal("InvalidOperationException: handler broke", Assert.Single(journal.Exceptions).Message);
    }

    [Fact]
    public void A_handler_may_create_and_destroy_adverts_while_the_loads_complete()
    {
        var (scene, network, notes) = Start();
        BannerView? replacement = null;
        var banner = Banner(network, notes);
        banner.Loaded += (_, _) =>
        {
            banner.Destroy();
            replacement = Banner(network, notes);
            replacement.Load(new AdRequest());
        };

        banner.Load(new AdRequest());
        scene.Step(5);
        Assert.Equal(["loaded"], notes);
        scene.Step(5);

        Assert.Equal(["loaded", "loaded"], notes);
        Assert.True(replacement!.IsLoaded);
    }

    [Fact]
    public void The_rewarded_video_opens_rewards_and_closes_when_shown_and_is_used_up()
    {
        var (scene, network, _) = Start();
        var video = network.RewardedVideo;
        var notes = new List<string>();
        video.Opening += (_, _) => notes.Add("opening");
        video.Rewarded += (_, _) => notes.Add("rewarded");
        video.Closed += (_, _) => notes.Add("closed");

        video.Show();
        Assert.Empty(notes);
        video.Load(new AdRequest(), "unit");
        scene.Step(5);
        video.Show();

        Assert.Equal(["opening", "rewarded", "closed"], notes);
        Assert.False(video.IsLoaded);
    }

    [Fact]
    public void Drawing_and_completing_adverts_allocates_nothing_per_frame()
    {
        var (scene, network, notes) = Start();
        var banner = Banner(network, notes);
        banner.Load(new AdRequest());
        var interstitial = network.CreateInterstitial("unit");
        interstitial.Load(new AdRequest());
        scene.Step(5);
        banner.Show();
        interstitial.Show();
        var list = new DrawList();
        scene.Draw(list);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            scene.Input.BeginFrame();
            scene.Frame(0.1f);
            scene.Draw(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
