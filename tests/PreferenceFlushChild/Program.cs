using Quarvel.Engine.Platform;

// The child process of the preference kill test: flushes the preference file given as the argument
// in a tight loop until it is killed, alternating between value set 0 and value set 1.
// Set k holds "set" = k, "ratio" = 0.25 + k / 2 and "text" = 200 000 times the letter 'a' + k;
// the test checks for exactly these values. "ready" is printed once the first flush is on disk.
var store = new PreferenceFile(args[0], new Log(Console.Error.WriteLine));
Write(0);
Console.WriteLine("ready");
for (int k = 1; ; k ^= 1)
    Write(k);

void Write(int k)
{
    store.SetInt("set", k);
    store.SetFloat("ratio", 0.25f + k / 2f);
    store.SetString("text", new string((char)('a' + k), 200_000));
    store.Flush();
}
