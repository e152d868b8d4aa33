using System.Reflection;
using NetArchTest.Rules;
using Quarvel.Engine.Core;
using Quarvel.Raylib;

namespace Quarvel.ArchitectureTests;

/// <summary>
/// Who may name whom. The engine names nothing of the game and no native library; the Raylib
/// backend knows the engine alone; inside the game, a game names no screen and a service no UI, so
/// that control runs one way: screens and games ask, the flow decides.
/// </summary>
public class LayerTests
{
    private static readonly Assembly sEngine = typeof(Scene).Assembly;
    private static readonly Assembly sGame = typeof(QuarvelGame).Assembly;
    private static readonly Assembly sBackend = typeof(RaylibWindow).Assembly;

    /// <summary>The game's folders that sit under the flow and the screens.</summary>
    public static TheoryData<string> Services => ["Quarvel.Services", "Quarvel.Advertising", "Quarvel.Progress"];

    [Fact]
    public void TheEngineReferencesNeitherTheGameNorANativeLibrary()
    {
        var references = Names(sEngine);

        Assert.DoesNotContain(sGame.GetName().Name, references);
        Assert.DoesNotContain(sBackend.GetName().Name, references);
        Assert.DoesNotContain(references, name => name.StartsWith("Raylib", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGameReferencesNoNativeLibrary() =>
        Assert.DoesNotContain(Names(sGame), name => name.StartsWith("Raylib", StringComparison.Ordinal) || name == sBackend.GetName().Name);

    [Fact]
    public void TheBackendKnowsTheEngineAloneOfOurs()
    {
        var ours = Names(sBackend).Where(name => name.StartsWith("Quarvel", StringComparison.Ordinal));

        Assert.Equal([sEngine.GetName().Name!], ours);
    }

    [Fact]
    public void AGameNamesNoScreen() =>
        AssertNone(Types.InAssembly(sGame).That().ResideInNamespace("Quarvel.Games").Should().NotHaveDependencyOnAny("Quarvel.UI"));

    [Theory]
    [MemberData(nameof(Services))]
    public void AServiceNamesNoUi(string folder) =>
        AssertNone(Types.InAssembly(sGame).That().ResideInNamespace(folder).Should().NotHaveDependencyOnAny("Quarvel.UI"));

    private static string[] Names(Assembly assembly) => assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();

    private static void AssertNone(ConditionList rule)
    {
        var result = rule.GetResult();
        Assert.True(result.IsSuccessful, "these break the rule: " + string.Join(", ", result.FailingTypes.Select(t => t.FullName)));
    }
}
