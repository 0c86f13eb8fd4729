using Shopfloor.Platform.Storage;

namespace Shopfloor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Nearly every run opens a save; SQLite loads while the command line is read.
        SqliteKeyValueStore.WarmUp();
        return CommandLine.Run(args, Launcher.Launch);
    }
}
