namespace Quarvel.Content;

/// <summary>The names of the four games and their descriptions on the start screens, game 1 at index 0.</summary>
public static class GameTexts
{
    public static readonly string[] Names = ["Target Flash", "Colour Dots", "Match Back", "Conveyor"];

    private static readonly string[] sRules =
    [
        "A target flashes, later among traps. Tap where it was: the closer, the more points. Ten rounds.",
        "Dots light up in colours. Remember the target colour and tap every dot that had it. Ten rounds.",
        "Does the new picture match the one before? Right half: yes. Left half: no. 30 seconds.",
        "The row moves on with every answer. Do the leftmost and the rightmost match? Right half: yes. Left half: no. 45 seconds.",
    ];

    /// <summary>How each game is played by keyboard, named on its start screen and in the help.</summary>
    public static readonly string[] Keys =
    [
        "Keys: 1–9 jump to a ninth (7 8 9 on top), arrows move (Shift: finely), Enter or Space taps.",
        "Keys: arrows move the ring, Enter or Space taps its dot.",
        "Keys: Right arrow for yes, Left arrow for no.",
        "Keys: Right arrow for yes, Left arrow for no.",
    ];

    /// <summary>The game's name in bold over its rules and its keys.</summary>
    public static string Description(int index) => "<b>" + Names[index] + "</b>\n" + sRules[index] + "\n" + Keys[index];
}
