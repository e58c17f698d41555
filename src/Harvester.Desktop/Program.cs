/*
 * Runs the app with the console's streams and returns its result as exit code.
 */
using Harvester.Desktop.Saves;

namespace Harvester.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        var app = new HarvesterApp(new StoreSaveDumper());
        return app.Run(args, Console.Out, Console.Error);
    }
}
