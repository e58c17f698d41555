using Harvester.Platform.Diagnostics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform;

// The optional allocation ledger's probes in the frame.
public sealed partial class Engine
{
    /// <summary>
    /// Counts what the frame loop's thread allocates, by hook, routine step and frame stage, while set; null (the
    /// default, and always in play) costs each probe one test. Set or clear it between frames, never inside one.
    /// </summary>
    public AllocationLedger? Ledger
    {
        get => ledger;
        set
        {
            // Named here, not at the first measured hook, which would be charged for the names.
            hookNames ??= NamesOfHooks();
            ledger = value;
        }
    }

    private AllocationLedger? ledger;
    private static string[]? hookNames;
    private static string[] HookNames => hookNames!;

    private static string[] NamesOfHooks()
    {
        var values = Enum.GetValues<Hook>();
        var names = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }

    private long Open() => Ledger?.Enter() ?? 0;

    /// <summary>Closes a frame stage's span and, unless told not to, opens the next one's.</summary>
    private long Close(long span, string stage, Type? owner = null, bool reopen = true)
    {
        if (Ledger is not { } ledger) return 0;
        ledger.Leave(span, stage, owner);
        return reopen ? ledger.Enter() : 0;
    }
}
