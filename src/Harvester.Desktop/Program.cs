using Harvester.Desktop.Saves;

namespace Harvester.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        // The save dump plugs in here: replace the stand-in with the dumper over the platform's stores.
        var app = new HarvesterApp(new UnavailableSaveDumper());
        return app.Run(args, Console.Out, Console.Error);
    }
}
