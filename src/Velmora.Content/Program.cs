/*
 * Runs the bake into the default content root or into a folder given by --out; any other arguments
 * print the usage to the error stream and return 2.
 */
using Velmora.Content.Baking;
using Velmora.Engine;

namespace Velmora.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["bake"]:
                Baker.BakeAll(ContentLocation.Root, Console.Out);
                return 0;
            case ["bake", "--out", var folder]:
                Baker.BakeAll(Path.GetFullPath(folder), Console.Out);
                return 0;
            default:
                Console.Error.WriteLine("usage: Velmora.Content bake [--out FOLDER]");
                return 2;
        }
    }
}
