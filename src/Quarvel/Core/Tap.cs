using System.Numerics;
using Quarvel.Engine.Input;

namespace Quarvel.Core;

/// <summary>
/// The tap every game reacts to: with exactly one touch, that touch in the frame it begins; otherwise
/// the primary mouse button in the frame it goes down. A press that a panel, a question or a button
/// took is no tap: the pointer belongs to the topmost thing under it.
/// </summary>
public static class Tap
{
    public static bool TryGetNew(InputState input, out Vector2 point)
    {
        if (input.TouchCount == 1)
        {
            var touch = input.GetTouch(0);
            point = touch.Position;
            return touch.Phase == TouchPhase.Began && !input.PressTakenByUi;
        }
        point = input.MousePosition;
        return input.GetMouseButtonDown(MouseButton.Primary) && !input.PressTakenByUi;
    }
}
