using System.Reflection;

namespace Quarvel.Core;

/// <summary>The product's name and version, as the build stamps them on the game's assembly.</summary>
public static class ProductInfo
{
    private static readonly Assembly sAssembly = typeof(ProductInfo).Assembly;

    public static string Name { get; } = sAssembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Quarvel";

    public static string Version { get; } =
        sAssembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
