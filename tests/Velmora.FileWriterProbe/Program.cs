using Tavrik;
using Velmora.Engine;

// loop <path> <bytes>   write <bytes> of 'a', then of 'b', in turn through the file writer until killed;
//                       prints "saved" once the first write is done
Log.Console = Console.Error;
if (args is not ["loop", var path, var sizeText] || !int.TryParse(sizeText, out var size) || size <= 0)
{
    Console.Error.WriteLine("usage: Velmora.FileWriterProbe loop <path> <bytes>");
    return 2;
}

using var host = new HeadlessHost();
var writer = new FileWriter(host.Scene);
byte[][] contents = [Enumerable.Repeat((byte)'a', size).ToArray(), Enumerable.Repeat((byte)'b', size).ToArray()];
for (long writes = 0; ; writes++)
{
    var done = false;
    writer.SaveAsync(path, contents[writes % 2], error =>
    {
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Environment.Exit(1);
        }

        done = true;
    });
    while (!done)
    {
        host.RunFrame();
    }

    if (writes == 0)
    {
        Console.WriteLine("saved");
        Console.Out.Flush();
    }
}
