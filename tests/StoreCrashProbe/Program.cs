using LittleFixes.Engine;

// Flushes the store in a tight loop until it is killed, so a test can check that a kill at any moment leaves
// a prefs.json that reads back whole. Every flush writes a complete set: round N, and keys a, b, c each
// holding N repeated, growing so the file gets longer with every round.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreCrashProbe DATA_DIR");
    return 2;
}

var log = new Log { ConsoleEnabled = false };
var store = new FileKeyValueStore(args[0], log);
int round = store.GetInt("round", 0);
bool announced = false;
while (true)
{
    round++;
    string value = string.Concat(Enumerable.Repeat(round.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", 1 + round % 400));
    store.SetInt("round", round);
    store.SetString("a", value);
    store.SetString("b", value);
    store.SetString("c", value);
    store.Flush();
    if (!announced)
    {
        Console.Out.WriteLine("flushing");
        Console.Out.Flush();
        announced = true;
    }
}
