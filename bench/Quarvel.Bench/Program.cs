using System.Globalization;
using Quarvel;
using Quarvel.Bench;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

// Frame cost of the game's scenes, headless: prints a Markdown table.
// Run it in Release: dotnet run -c Release --project bench/Quarvel.Bench
var results = new List<FrameBenchmark.Result>
{
    FrameBenchmark.Run("synthetic: 600 sprites, 48 texts, 48 tasks, 4 cameras", Build(SyntheticScene.Build)),
    FrameBenchmark.Run("title screen", QuarvelGame.Create(PlatformServices.Headless(), NewTime(), new GameRandom(1))),
};

Console.WriteLine("| scene | median ms | p99 ms | bytes/frame |");
Console.WriteLine("|---|---:|---:|---:|");
foreach (var r in results)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {r.Name} | {r.MedianMs:0.000} | {r.P99Ms:0.000} | {r.BytesPerFrame:0} |"));

static GameTime NewTime() => new(fixedStep: FrameBenchmark.Step);

static Scene Build(Action<Scene> build)
{
    var scene = new Scene(PlatformServices.Headless(), NewTime(), new GameRandom(1));
    build(scene);
    return scene;
}
