using System.Globalization;
using Tallwind.Platform;

// Usage: Tallwind.StoreProbe <data folder> [key prefix]
// Writes a few keys per frame, ends the frame, then reports "frame N" on stdout, forever; the test
// kills it at some moment and checks that every reported frame survived. Copies running side by
// side on one folder use different prefixes.
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: Tallwind.StoreProbe <data folder> [key prefix]");
    return 2;
}

var prefix = args.Length == 2 ? args[1] : "";

using var store = SqliteKeyValueStore.Open(args[0], Console.Error.WriteLine);
for (var frame = 1; frame < int.MaxValue; frame++)
{
    var n = frame.ToString(CultureInfo.InvariantCulture);
    store.SetInt(prefix + "int." + n, frame);
    store.SetFloat(prefix + "float." + n, frame + 0.25f);
    store.SetString(prefix + "string." + n, "value " + n);
    store.SetInt(prefix + "last", frame);
    store.EndFrame();
    Console.Out.WriteLine("frame " + n);
}

return 0;
