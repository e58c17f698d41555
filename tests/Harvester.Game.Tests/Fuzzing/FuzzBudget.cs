namespace Harvester.Game.Tests.Fuzzing;

/// <summary>The fixed budget of the fuzz tests: the same seeds and counts on every run.</summary>
internal static class FuzzBudget
{
    public const int Seed = 20261224;
    public const int Inputs = 3000;
}
