using Rollbeat.Engine.Storage;

// Usage: Rollbeat.StoreCrashChild STORE-FILE
// Sets "counter" to 1, 2, 3, ... and prints each value once its sets have returned, until killed;
// with each value also "half" on its own and the pair "pair_a" and "pair_b" in one transaction.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Rollbeat.StoreCrashChild STORE-FILE");
    return 2;
}

using var store = KeyValueStore.Open(args[0], line => Console.Error.WriteLine(line));
var start = store.GetInt("counter");
Console.Out.WriteLine($"start {start}");
Console.Out.Flush();
for (var value = start + 1; value < int.MaxValue; value++)
{
    store.SetInt("counter", value);
    // A second key in its own transaction, so a kill can fall between two related writes too.
    store.SetFloat("half", value / 2f);

    // Two keys in one transaction: a kill leaves both or neither.
    store.RunInTransaction(() =>
    {
        store.SetInt("pair_a", value);
        store.SetInt("pair_b", -value);
    });
    Console.Out.WriteLine(value);
    Console.Out.Flush();
}

return 0;
