using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Storage;
// Sets and saves preferences in a loop until it is killed; prints each value once its save returned.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Valtrix.Engine.KillProbe <preferences file>");
    return 2;
}
DebugLog.WriteToConsole = false;
var store = new PreferenceStore(args[0]);
int i = store.GetInt("last", 0);
while (true)
{
    i++;
    store.SetInt("key" + (i % 40), i);
    store.SetString("text" + (i % 7), "value " + i);
    store.SetFloat("ratio", i / 3f);
    store.SetInt("last", i);
    store.Save();
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
