using System.Globalization;
using Harvester.Desktop.Services.Storage;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Services.Ads;

/// <summary>
/// The player's lifetime ad revenue, kept across runs as the ad network keeps it on its servers, so the
/// revenue the game reports never falls back to zero on the next launch. Counted in millionths of a dollar.
/// </summary>
public sealed class AdRevenueLedger
{
    public const string FileName = "ad-revenue.txt";

    private readonly object gate = new();
    private readonly StateFile? file;
    private long micros;

    public AdRevenueLedger(string? directory, ILog log)
    {
        if (directory is null) return;
        file = new StateFile(directory, FileName, log);
        string? text = file.Read(static t => long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out _));
        if (text is not null) micros = long.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    public double LifetimeRevenue
    {
        get { lock (gate) return micros / 1_000_000.0; }
    }

    /// <summary>Adds one impression's revenue and returns the new lifetime revenue. Safe from any thread.</summary>
    public double Add(double revenue)
    {
        lock (gate)
        {
            micros += (long)Math.Round(revenue * 1_000_000.0);
            file?.Write(micros.ToString(CultureInfo.InvariantCulture));
            return micros / 1_000_000.0;
        }
    }
}
