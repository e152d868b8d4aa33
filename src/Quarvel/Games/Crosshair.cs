using System.Numerics;
using Quarvel.Engine.Input;

namespace Quarvel.Games;

/// <summary>
/// A pointer the keyboard moves over the screen: keys 1 to 9 (on the digit row or the keypad) jump
/// to the centre of that ninth of the screen, laid out as a numeric keypad (7 8 9 on the top row,
/// 1 2 3 at the bottom); the arrows move it a step, a fine one with Shift held; Enter or Space taps
/// where it stands. It shows from its first key on. Positions are screen pixels from the lower-left.
/// </summary>
public sealed class Crosshair
{
    /// <summary>An arrow moves the cross-hair this fraction of the shorter screen side; with Shift a fifth of it.</summary>
    public const float STEP = 0.05f;
    public const float FINE_STEP = STEP / 5;

    private static readonly (Key Key, Vector2 Direction)[] sArrows =
        [(Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX), (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY)];

    public Vector2 Position { get; private set; }

    /// <summary>Whether it is drawn: a key moved it since the last <see cref="Reset"/>.</summary>
    public bool Shown { get; private set; }

    /// <summary>The centre of ninth <paramref name="ninth"/> (0 to 8: column ninth mod 3 from the left, row ninth ÷ 3 from the bottom).</summary>
    public static Vector2 NinthCentre(int ninth, int width, int height) =>
        new((ninth % 3 + 0.5f) * width / 3f, (ninth / 3 + 0.5f) * height / 3f);

    /// <summary>Hidden, at the centre of the screen.</summary>
    public void Reset(int width, int height)
    {
        Position = NinthCentre(4, width, height);
        Shown = false;
    }

    /// <summary>Reads this frame's keys; true when Enter or Space tapped at <see cref="Position"/>.</summary>
    public bool Step(InputState input, int width, int height)
    {
        for (int digit = 1; digit <= 9; digit++)
            if (input.GetKeyDown(Key.Digit1 + digit - 1) || input.GetKeyDown(Key.Keypad1 + digit - 1)) MoveTo(NinthCentre(digit - 1, width, height));

        float step = MathF.Min(width, height) * (input.GetKey(Key.Shift) ? FINE_STEP : STEP);
        foreach (var (key, direction) in sArrows)
            if (input.GetKeyDown(key)) MoveTo(Position + direction * step);
        Position = Vector2.Clamp(Position, Vector2.Zero, new Vector2(width - 1, height - 1));

        bool tapped = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        if (tapped) Shown = true;
        return tapped;
    }

    private void MoveTo(Vector2 position)
    {
        Position = position;
        Shown = true;
    }
}
