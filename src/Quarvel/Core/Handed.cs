using System.Runtime.CompilerServices;
using Quarvel.Engine.Core;

namespace Quarvel.Core;

/// <summary>The check a controller makes on creation of what the scene's builder handed it.</summary>
public static class Handed
{
    /// <summary><paramref name="value"/>, or a clear error naming what <paramref name="owner"/> was not given.</summary>
    public static T Require<T>(T? value, Component owner, [CallerArgumentExpression(nameof(value))] string what = "") where T : class =>
        value ?? throw new InvalidOperationException($"{owner.GetType().Name} on {owner.SceneObject.Path} was given no {what} by the scene's builder");
}
