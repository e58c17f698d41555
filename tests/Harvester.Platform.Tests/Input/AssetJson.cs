namespace Harvester.Platform.Tests.Input;

/// <summary>Builds small asset documents with one map "M".</summary>
internal static class AssetJson
{
    public static string Doc(string actions, string bindings) => $$"""
        { "name": "T", "maps": [ { "name": "M", "id": "5b0c1a52-0000-4000-8000-000000000001",
          "actions": [ {{actions}} ], "bindings": [ {{bindings}} ] } ], "controlSchemes": [] }
        """;
}
