using Crowbot.Platform.Storage;

// Usage: Crowbot.StoreWriter <folder>
// Opens the store, reports what it read, then raises "Counter" by one and sets "Triple" to three times
// the counter, one save each, until the process is killed. Whoever kills it checks that the folder
// always holds one of those completed saves.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Crowbot.StoreWriter <folder>");
    return 2;
}

var store = new PreferenceStore(args[0]);
int counter = store.GetInt("Counter");
int triple = store.GetInt("Triple");
Console.WriteLine("read " + counter + " " + triple);
// A run killed between its two saves left the counter one save ahead of the triple: finish that pair first, so
// every save of this run is again a counter with its triple or a counter one ahead of it.
if (triple != counter * 3) store.SetInt("Triple", counter * 3);
Console.WriteLine("ready");
Console.Out.Flush();

while (true)
{
    counter++;
    store.SetInt("Counter", counter);
    store.SetInt("Triple", counter * 3);
}
