using System.Numerics;

namespace Quarvel.Games;

/// <summary>The game sounds, in the order of the flow's clips.</summary>
public enum GameSound
{
    Select = 0,
    Success = 1,
    Wrong = 2,
    Correct = 3,
}

/// <summary>
/// What a game may do while it is played, handed to it by the flow when it starts: open and close
/// its input, run the HUD's countdown, award points, show its round or clock, play a sound, hold
/// the device's turn, and finish. A game names no screen: everything it shows outside its own
/// world goes through here or through the HUD parts the scene's builder gave it.
/// </summary>
public interface IPlayHost
{
    /// <summary>Whether the game takes answers now: it runs and its input is open.</summary>
    bool TakesInput { get; }

    void OpenInput();

    void CloseInput();

    /// <summary>Runs the 3-2-1 of <paramref name="seconds"/>; <paramref name="onEnd"/> runs when it is over.</summary>
    void StartCountdown(int seconds, Action onEnd);

    /// <summary>Ends a countdown at once, without its end.</summary>
    void StopCountdown();

    /// <summary>Flies <paramref name="points"/> from <paramref name="screenPosition"/> (screen pixels) to the score, which then counts up to <paramref name="score"/>.</summary>
    void AwardPoints(int points, int score, Vector3 screenPosition);

    /// <summary>Shows the round as "round/rounds".</summary>
    void ShowRound(int round, int rounds);

    /// <summary>Shows a game clock's remaining time.</summary>
    void ShowTimeLeft(float seconds);

    void PlaySound(GameSound sound, float volume = 1f);

    /// <summary>Holds the device's orientation while the game runs; the flow lets it turn again when the game is cleared.</summary>
    void HoldRotation();

    /// <summary>The game is over at <paramref name="level"/> with its score; called once, from inside the game's frame or task.</summary>
    void Finish(MiniGame game, int level);
}
