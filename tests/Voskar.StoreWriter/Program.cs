using Voskar.Platform;

// Writes the settings store as fast as it can and reports each completed write on standard output,
// so a test can kill it at any moment and check what survived.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Voskar.StoreWriter SETTINGS_PATH");
    return 2;
}
var store = SettingsStore.Open(args[0]);
int start = store.GetInt("n");
var stdout = Console.Out;
for (int i = start + 1; ; i++)
{
    store.SetInt("n", i);
    store.SetFloat("f", i * 0.5f);
    stdout.WriteLine(i);
    stdout.Flush();
}
