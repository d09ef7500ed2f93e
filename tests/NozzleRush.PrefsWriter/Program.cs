using NozzleRush.Engine;

// Usage: NozzleRush.PrefsWriter FILE
// Saves generation after generation into FILE until killed. Every key of one generation holds the same number,
// so a reader can tell a torn or mixed file from a whole one.
var file = args[0];
var store = new PrefsStore(file, new Logger { consoleEnabled = false });
var start = store.GetInt("gen", 0);
var payload = new string('x', 256 * 1024);
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (var gen = start + 1; ; gen++)
{
    store.SetInt("gen", gen);
    store.SetFloat("half", gen / 2f);
    store.SetString("payload", gen + payload + gen);
    store.Save();
}
