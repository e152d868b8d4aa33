namespace Quarvel.Content;

/// <summary>The names of the four games and the descriptions on their start screens, game 1 first.</summary>
public static class GameTexts
{
    public static readonly string[] Names = ["Target Flash", "Colour Dots", "Match Back", "Conveyor"];

    public static readonly string[] Descriptions =
    [
        "<b>Target Flash</b>\nA target flashes for a moment, later with traps around it. "
            + "Remember where it was and tap that spot: the closer, the more points. Ten rounds.",
        "<b>Colour Dots</b>\nSome dots light up in one colour, later among dots of other colours. "
            + "Tap every dot that had the target colour. Ten rounds.",
        "<b>Match Back</b>\nDoes the new picture match the one before it? "
            + "Tap the right half for yes, the left half for no. 30 seconds.",
        "<b>Conveyor</b>\nThe row moves left with every answer. Does the leftmost picture match the rightmost? "
            + "Right half for yes, left half for no. 45 seconds.",
    ];
}
