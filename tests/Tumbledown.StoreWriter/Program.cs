using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.StoreWriter;

// Writes settings into the folder given as the only argument, one round per line of output, until
// it is killed. A round's number is printed only after all its writes have returned, so the parent
// may expect every printed round to be in the file after a kill.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tumbledown.StoreWriter <folder>");
    return 2;
}

Log.WriteToConsole = false;
using var store = SqliteSettingsStore.Open(args[0]);
if (store is not SqliteSettingsStore)
{
    Console.Error.WriteLine("the settings file could not be opened; the store fell back to memory");
    return 3;
}

for (int i = 0; ; i++)
{
    string n = i.ToString(CultureInfo.InvariantCulture);
    store.SetInt("int" + n, i);
    store.SetFloat("float" + n, i * 0.25f);
    store.SetString("text" + n, StoreWriterValues.Text(i));
    store.SetInt("last", i);
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
