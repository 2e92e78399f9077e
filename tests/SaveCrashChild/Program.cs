using PondHop.Persistence;
using SaveCrashChild;

// Saves one generation after another until it is killed: the crash test kills it at random moments and checks
// that the store still loads a whole generation.
// Usage: SaveCrashChild FILE PASSPHRASE SALT_HEX
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: SaveCrashChild FILE PASSPHRASE SALT_HEX");
    return 2;
}

var settings = SaveFileSettings.FromHex(args[1], args[2]);
var store = new DataSaveLoad(args[0], true, settings.Passphrase, settings.Salt);
store.Load();
int generation = store.GetInt(SaveGeneration.Key, 0);
Console.WriteLine("ready");

while (true)
{
    SaveGeneration.Fill(store, ++generation);
    if (!store.Save())
        return 1;
}
