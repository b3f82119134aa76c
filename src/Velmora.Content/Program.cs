namespace Velmora.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["bake", ..])
        {
            Console.Error.WriteLine("velmora-content: there are no bodies to bake yet");
            return 1;
        }

        Console.Error.WriteLine("usage: Velmora.Content bake");
        return 2;
    }
}
