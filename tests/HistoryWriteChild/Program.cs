using Quarvel.HistoryWriteChild;
using Quarvel.Progress;

// The child process of the history kill test: writes the numbered games from the second argument on
// to the history file given as the first until it is killed, printing each game's number once its
// transaction is committed. "ready" is printed once the file is open.
using var history = HistoryDatabase.Open(args[0]);
Console.WriteLine("ready");
for (int n = int.Parse(args[1]); ; n++)
{
    history.Add(NumberedGames.Game(n), NumberedGames.Taps(n));
    Console.WriteLine(n);
}
