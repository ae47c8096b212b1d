using VoskarGame.Platform;

// Writes the settings store as fast as it can and reports each completed write on standard output, so a test can
// kill it at any moment and check what survived. With KEY, it counts under that key (and KEY + "half" for the
// float), so several writers can share one file.
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: VoskarGame.StoreWriter SETTINGS_PATH [KEY]");
    return 2;
}
string key = args.Length == 2 ? args[1] : "n";
var store = SettingsStore.Open(args[0]);
int start = store.GetInt(key);
var stdout = Console.Out;
for (int i = start + 1; ; i++)
{
    store.SetInt(key, i);
    store.SetFloat(key + "half", i * 0.5f);
    // A write that met another writer's lock is finished by the store's retry; a write counts once it is on disk.
    if (!store.Flush(TimeSpan.FromSeconds(10))) continue;
    stdout.WriteLine(i);
    stdout.Flush();
}
