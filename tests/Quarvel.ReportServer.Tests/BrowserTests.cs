using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Quarvel.ReportServer.Tests;

/// <summary>
/// The listing page as a maintainer uses it, in headless Chromium driven through chromedriver:
/// log in, filter, page, open a report; markup sent in a report shows as text and runs nothing.
/// </summary>
public sealed class BrowserTests
{
    private const string Injection = "<script>window.injected = 'script'</script><img src=x onerror=\"window.injected = 'img'\">";
    private static readonly TimeSpan sPatience = TimeSpan.FromSeconds(15);

    [SkippableFact]
    public async Task AMaintainerLogsInFiltersPagesAndOpensAReportAndNoInjectedScriptRuns()
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        var stack = "at Game.Crash()\n  at Game.Frame()\n" + Injection;
        Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error(("av", "2.0"), ("ms", Injection), ("st", stack))));
        for (var i = 1; i <= 3; i++)
            Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error(("av", "1.0"), ("ms", "crash " + i))));
        Assert.Equal(200, await server.PostAsGame("/app/feedback", GameForms.Feedback(("m", Injection), ("e", Injection))));

        using var browser = HeadlessChromium.Start();
        browser.Navigate().GoToUrl(server.BaseUrl + "/reports");
        browser.FindElement(By.Name("token")).SendKeys(RunningServer.Token);
        browser.FindElement(By.CssSelector("form[action='/login'] button")).Click();
        Until(browser, () => browser.FindElements(By.Id("errors")).Count == 1);
        // The session cookie is out of the page's reach.
        Assert.Equal("", browser.ExecuteScript("return document.cookie"));

        // Everything sent shows as the text it was; none of it ran.
        Assert.Equal(Injection, Cells(browser, "errors", "ms")[^1]);
        Assert.Equal(Injection, Cells(browser, "feedback", "m")[0]);
        Assert.Equal("undefined", browser.ExecuteScript("return typeof window.injected"));

        // Filter by version through the form, two reports a page, and walk to the older page.
        Fill(browser, "av", "1.0");
        Fill(browser, "limit", "2");
        browser.FindElement(By.CssSelector("#filters button")).Click();
        Until(browser, () => Cells(browser, "errors", "ms").Count == 2);
        Assert.Equal(["crash 3", "crash 2"], Cells(browser, "errors", "ms"));
        browser.FindElement(By.Id("older-errors")).Click();
        Until(browser, () => Cells(browser, "errors", "ms") is ["crash 1"]);

        // The message counts link to that message's reports.
        browser.Navigate().GoToUrl(server.BaseUrl + "/reports?sort=time");
        browser.FindElement(By.LinkText("crash 2")).Click();
        Until(browser, () => Cells(browser, "errors", "ms") is ["crash 2"]);

        // A report's own page has its whole stack trace.
        browser.Navigate().GoToUrl(server.BaseUrl + "/reports?av=2.0");
        browser.FindElement(By.CssSelector("#errors a.open")).Click();
        Until(browser, () => browser.FindElements(By.Id("report")).Count == 1);
        Assert.Equal(stack, browser.FindElement(By.CssSelector("td[data-field='st']")).GetDomProperty("textContent"));
        Assert.Equal("undefined", browser.ExecuteScript("return typeof window.injected"));

        Assert.DoesNotContain(RunningServer.Token, browser.Url, StringComparison.Ordinal);
    }

    private static void Fill(IWebDriver browser, string name, string value)
    {
        var field = browser.FindElement(By.Name(name));
        field.Clear();
        field.SendKeys(value);
    }

    /// <summary>The full text of one field's cells in a list, top to bottom, as the page holds it.</summary>
    private static List<string> Cells(IWebDriver browser, string table, string field) =>
        [.. browser.FindElements(By.CssSelector($"#{table} td[data-field='{field}']")).Select(cell => cell.GetDomProperty("textContent") ?? "")];

    // A page that is replaced while the condition reads it has not got there yet.
    private static bool Holds(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (StaleElementReferenceException)
        {
            return false;
        }
    }

    private static void Until(IWebDriver browser, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + sPatience;
        while (!Holds(condition))
        {
            Assert.True(DateTime.UtcNow < deadline, "the page did not get there in time: " + browser.Url);
            Thread.Sleep(50);
        }
    }
}

/// <summary>
/// Debian's Chromium without a window, through the chromedriver of the same package, both found on
/// PATH (nothing is downloaded). Without them the test is skipped, except in CI, where it must run.
/// </summary>
internal static class HeadlessChromium
{
    public static ChromeDriver Start()
    {
        var browser = OnPath("chromium");
        var driver = OnPath("chromedriver");
        if (browser is null || driver is null)
        {
            const string message = "chromium and chromedriver are not on PATH (.ci/run installs them)";
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", message);
            Skip.If(true, message);
        }
        var options = new ChromeOptions { BinaryLocation = browser };
        options.AddArguments("--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--disable-dev-shm-usage", "--window-size=1280,1024");
        // Chromium's sandbox cannot start as root; anyone else keeps it.
        if (Environment.UserName == "root")
            options.AddArgument("--no-sandbox");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(driver)!, Path.GetFileName(driver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}
