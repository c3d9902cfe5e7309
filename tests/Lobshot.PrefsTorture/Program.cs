using Lobshot.Runtime.Prefs;

// Writes preferences as fast as it can until it is killed; the tests kill it at random moments.
var folder = args[0];
var store = new PrefStore(folder);
var n = store.GetInt("COUNTER") + 1;
store.SetInt("COUNTER", n);
store.Flush();
Console.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    n++;
    store.SetInt("COUNTER", n);
    store.SetInt("PAD" + (n % 50), n);
}
