using Quarvel.Core;

namespace Quarvel.Tests.Core;

public sealed class BuildSettingsTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("quarvel-settings-").FullName;

    private string SettingsFile(string json)
    {
        var path = Path.Combine(mFolder, "settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Without_a_file_or_overrides_the_defaults_hold()
    {
        var settings = BuildSettings.Load(Path.Combine(mFolder, "absent.json"), []);

        Assert.Equal(new BuildSettings(), settings);
        Assert.Equal("http://127.0.0.1:5080", settings.ReportServerUrl);
    }

    [Fact]
    public void The_file_overrides_the_defaults_and_the_command_line_overrides_the_file()
    {
        var file = SettingsFile("""{ "ProductName": "From file", "StorePageUrl": "https://file.example/store", "AdsForceFailure": true }""");

        var settings = BuildSettings.Load(file, ["ProductName=From the command line", "AdsForceFailure=false"]);

        Assert.Equal("From the command line", settings.ProductName);
        Assert.Equal("https://file.example/store", settings.StorePageUrl);
        Assert.False(settings.AdsForceFailure);
        Assert.Equal(new BuildSettings().ProbeUrl, settings.ProbeUrl);
    }

    [Theory]
    [InlineData("NoSuchName=1", "unknown setting 'NoSuchName'")]
    [InlineData("AdsForceFailure=maybe", "AdsForceFailure must be true or false")]
    [InlineData("ReportServerUrl=ftp://example.com", "ReportServerUrl must be an http or https address")]
    [InlineData("ProbeUrl=not a url", "ProbeUrl must be an http or https address")]
    [InlineData("ProductName", "expected Name=Value")]
    public void A_bad_override_is_an_error_naming_it(string pair, string message)
    {
        var e = Assert.Throws<SettingsException>(() => BuildSettings.Load(null, [pair]));

        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("{ not json", "not a readable JSON object")]
    [InlineData("[1, 2]", "expected a JSON object of settings")]
    [InlineData("""{ "ProductName": 5 }""", "ProductName must be a string or a boolean")]
    [InlineData("""{ "ReportServerUrl": "javascript:alert(1)" }""", "must be an http or https address")]
    [InlineData("""{ "Colour": "red" }""", "unknown setting 'Colour'")]
    public void A_bad_settings_file_is_an_error_naming_the_file(string json, string message)
    {
        var file = SettingsFile(json);

        var e = Assert.Throws<SettingsException>(() => BuildSettings.Load(file, []));

        Assert.Contains(message, e.Message);
        Assert.Contains(file, e.Message);
    }

    public void Dispose() => Directory.Delete(mFolder, recursive: true);
}
