using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;

namespace Ambervale.StoreProbe;

/// <summary>
/// Usage: Ambervale.StoreProbe FOLDER safe|broken [PADDING_BYTES]
/// Opens the save store "probe.json" in FOLDER, prints "start N ok" with the stored counter, then
/// forever: counter + 1, a 25-row record carrying the counter, prints "save N ok", saves, and prints
/// "ack N ok" once the save has returned (the crash test kills it after either line). A safe save is
/// one save point in which the counter and the record are each put in and saved; before its "ack"
/// it prints "writes K ok", the documents that save point wrote (one). "broken" writes the same document in place (truncate, then write in chunks),
/// the way a save must never be written, so the crash test can show that it notices lost saves.
/// </summary>
public static class Program
{
    public const string FileName = "probe.json";

    /// <summary>Named as the game names itself, so its lock is the one the crash test looks for.</summary>
    private static readonly ProductIdentity Product = new("Ambervale", "ambervale");

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[1] is not ("safe" or "broken"))
        {
            Console.Error.WriteLine("usage: Ambervale.StoreProbe FOLDER safe|broken [PADDING_BYTES]");
            return 2;
        }
        string folder = args[0];
        bool broken = args[1] == "broken";
        int padding = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0;

        var log = new EngineLog();
        log.AddSink(new TextWriterLogSink(Console.Error));
        using var folderLock = DataFolderLock.TryAcquire(folder, Product, out var lockMessage);
        if (folderLock is null)
        {
            Console.Error.WriteLine(lockMessage);
            return 4;
        }

        var store = new SaveStore(Product, folder, FileName, log);
        int counter = store.GetInt("counter");
        Console.WriteLine("start " + counter + " ok");

        var entries = new List<ProbeEntry>();
        for (int i = 0; i < 25; i++) entries.Add(new ProbeEntry { index = i, name = "entry " + i });
        store.SetString("padding", new string('p', padding));
        string main = Path.Combine(folder, FileName);

        while (true)
        {
            counter++;
            for (int i = 0; i < entries.Count; i++)
            {
                entries[i].counter = counter;
                entries[i].value = counter * 0.5f + i;
            }
            if (broken)
            {
                store.SetInt("counter", counter);
                store.SetRecord("entries", entries);
                var document = store.EncodeDocument();
                Console.WriteLine("save " + counter + " ok");
                WriteInPlace(main, document);
            }
            else
            {
                // One save point, as the game's pause is: two parts put their values in and each asks
                // for a save; the store is written once, at the end.
                int writesBefore = store.WriteCount;
                store.BeginSavePoint();
                store.SetInt("counter", counter);
                store.Save();
                store.SetRecord("entries", entries);
                store.Save();
                Console.WriteLine("save " + counter + " ok");
                var result = store.EndSavePoint();
                if (!result.Succeeded)
                {
                    Console.WriteLine("fail " + result.Status + " " + result.Reason);
                    return 3;
                }
                Console.WriteLine("writes " + (store.WriteCount - writesBefore) + " ok");
            }
            Console.WriteLine("ack " + counter + " ok");
        }
    }

    private static void WriteInPlace(string path, byte[] document)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        const int chunk = 4096;
        for (int at = 0; at < document.Length; at += chunk)
        {
            fs.Write(document, at, Math.Min(chunk, document.Length - at));
            // Each chunk to the disk: the write takes most of the loop, so a kill usually lands inside it.
            fs.Flush(flushToDisk: true);
        }
    }
}
