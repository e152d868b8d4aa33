using System.Text.Json;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;
using Quarvel.Services;

namespace Quarvel.ReportServer.Tests;

/// <summary>
/// The game itself, headless, talking to the running server: feedback sent from the game arrives,
/// and an error report made while the server is down is stored by the game and arrives once the
/// server is back and the game has found it again.
/// </summary>
public sealed class GameToServerTests
{
    private static readonly TimeSpan sPatience = TimeSpan.FromSeconds(15);

    [Fact]
    public async Task FeedbackAndAReportMadeWhileTheServerWasDownBothArrive()
    {
        using var store = TestStore.Sqlite();
        int port = RunningServer.FreePort();
        string url = $"http://127.0.0.1:{port}";
        using var web = new HttpWebClient(TimeSpan.FromSeconds(2), new Log());
        var services = PlatformServices.Headless(web: web);
        var scene = QuarvelGame.Create(services, new GameTime(fixedStep: 1f / 60f), new GameRandom(1),
            new BuildSettings { ReportServerUrl = url, ProbeUrl = url + "/app/ping" });
        scene.Start();

        await using (var server = await RunningServer.Start(store, port: port))
        {
            RunUntil(scene, () => GameManager.Instance.isInternetConnection);
            GameManager.Instance.SendFeedback("player@example.com", "Lovely game ✓");
            await RunUntilAsync(scene, async () => (await server.Export()).GetProperty("feedback").GetArrayLength() == 1);
        }

        _ = new Error("Tests", "ServerDown", "the server was down", false);
        RunUntil(scene, () => services.Prefs.GetString("error", "").Contains("the server was down", StringComparison.Ordinal));

        await using (var server = await RunningServer.Start(store, port: port))
        {
            GameManager.Instance.TestInternetConnection(false);
            RunUntil(scene, () => services.Prefs.GetString("error", "x").Length == 0);
            var export = await server.Export();
            await RunUntilAsync(scene, async () => (export = await server.Export()).GetProperty("errors").GetArrayLength() == 1);

            var feedback = Assert.Single(export.GetProperty("feedback").EnumerateArray());
            Assert.Equal(("player@example.com", "Lovely game ✓"), (feedback.GetProperty("e").GetString(), feedback.GetProperty("m").GetString()));
            var report = Assert.Single(export.GetProperty("errors").EnumerateArray());
            Assert.Equal("the server was down\r\n[resend]", report.GetProperty("ms").GetString());
            Assert.Equal(("Tests", "ServerDown"), (report.GetProperty("s").GetString(), report.GetProperty("m").GetString()));
        }
    }

    private static void RunUntil(Scene scene, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + sPatience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the game did not get there in time");
            scene.Input.BeginFrame();
            scene.Frame(0);
            Thread.Sleep(2);
        }
    }

    private static async Task RunUntilAsync(Scene scene, Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + sPatience;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the server did not get it in time");
            for (int i = 0; i < 10; i++)
            {
                scene.Input.BeginFrame();
                scene.Frame(0);
                await Task.Delay(2);
            }
        }
    }
}
