using System.Globalization;
using Velmora.Engine;
using Velmora.StoreProbe;

// write <path> <string|int|float> <key> <value>   set one value, save, exit
// loop <path> <records>                          save generation after generation of long records until killed
// progress <path>                               clear level after level through the game's save data until killed
// events <path>                                 append frame after frame of event rows until killed; reports rows written
// open <path> <key>                              print the value read, try to store a new one, say whether it was
Log.Console = Console.Error;
switch (args)
{
    case ["write", var path, var kind, var key, var value]:
        using (var store = new SqliteKeyValueStore(path))
        {
            switch (kind)
            {
                case "string":
                    store.SetString(key, value);
                    break;
                case "int":
                    store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
                    break;
                case "float":
                    store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture));
                    break;
                default:
                    return Usage();
            }

            store.Save();
        }

        Console.WriteLine("saved");
        return 0;

    case ["loop", var path, var recordsText]:
        var records = int.Parse(recordsText, CultureInfo.InvariantCulture);
        using (var store = new SqliteKeyValueStore(path))
        {
            // Carries on from what the file holds, as a game carries on from its last save.
            for (long generation = store.GetInt(LoopValues.GenerationKey, -1) + 1; ; generation++)
            {
                for (var record = 0; record < records; record++)
                {
                    store.SetString(LoopValues.RecordKey(record), LoopValues.Value(generation, record));
                }

                store.SetInt(LoopValues.GenerationKey, (int)generation);
                store.Save();
                Console.WriteLine("saved " + generation);
            }
        }

    case ["progress", var path]:
        using (var store = new SqliteKeyValueStore(path))
        using (new HeadlessHost(store: store))
        {
            var save = Velmora.SaveData.Load();
            for (; ; )
            {
                save.SaveDataModel.LevelIndex++;
                save.Save();
                Console.WriteLine("saved " + save.SaveDataModel.LevelIndex);
            }
        }

    case ["events", var path]:
        {
            // Carries on from the rows the file holds; rows are only reported once the writer has committed them.
            long next = EventStore.ReadAll(path).Count;
            var before = next;
            long reported = 0;
            using var events = new EventStore(path, "probe-" + Environment.ProcessId);
            for (; ; )
            {
                for (var i = 0; i < EventLoopValues.RowsPerFrame; i++)
                {
                    events.Append(EventLoopValues.Sdk, EventLoopValues.Name, EventLoopValues.Parameters(next++));
                }

                events.EndFrame();
                var written = before + events.WrittenRows;
                if (written > reported)
                {
                    reported = written;
                    Console.WriteLine("saved " + written);
                }

                // A frame's pace, so the writer keeps up and no row is dropped for want of disk.
                Thread.Sleep(2);
            }
        }

    case ["open", var path, var key]:
        using (var store = new SqliteKeyValueStore(path))
        {
            Console.WriteLine("value " + store.GetString(key, "<default>"));
            store.SetString(key, "new");
            store.Save();
            Console.WriteLine(store.HasUnsavedChanges ? "not stored: " + store.SaveProblem : "stored");
        }

        return 0;

    default:
        return Usage();
}

static int Usage()
{
    Console.Error.WriteLine("usage: write <path> <string|int|float> <key> <value> | loop <path> <records> | progress <path> | events <path> | open <path> <key>");
    return 2;
}
