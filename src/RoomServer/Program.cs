namespace Skirmish.RoomServer;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("The room service is not built yet.");
        return 1;
    }
}
