/*
 * Feeds damaged copies of the two built-in input documents to the parser. Each input must either
 * load and then work through a whole enable, update, read and disable round, or be refused with
 * InputAssetFormatException. Another exception type is not caught and so fails the test.
 */
using Harvester.Game.Settings;
using Harvester.Game.Vehicle;
using Harvester.Platform.Input;
using Harvester.Tests.Fuzzing;

namespace Harvester.Game.Tests.Fuzzing;

public class ActionDocumentFuzzTests
{
    [Theory]
    [InlineData("Player")]
    [InlineData("Genel")]
    public void A_damaged_action_document_is_read_or_refused_with_a_format_error_never_anything_else(string asset)
    {
        // The name's length, 6 or 5, gives each document its own seed, repeated on every run.
        var fuzz = new Fuzzer(FuzzBudget.Seed + asset.Length);
        string good = asset == "Player" ? DrivingControls.Json : DebugKeyControls.Json;
        int accepted = 0, refused = 0;
        for (int i = 0; i < FuzzBudget.Inputs; i++)
        {
            string input = fuzz.Mutate(good);
            // A new system for each input keeps keys held in one round out of the next.
            var system = new InputSystem();
            try
            {
                using var parsed = InputActionAsset.FromJson(input, system);
                // What is read must also work: enabled, stepped with input, enumerated and disabled.
                parsed.Enable();
                foreach (string key in new[] { "w", "d", "f", "q", "delete" }) system.Keyboard.SetKey(key, true);
                system.Update();
                foreach (var action in parsed)
                {
                    _ = action.IsPressed() || action.WasPerformedThisFrame();
                    _ = action.ProducesVector2 ? action.ReadValue<System.Numerics.Vector2>().X : action.ReadValue<float>();
                }
                parsed.Disable();
                accepted++;
            }
            catch (InputAssetFormatException e)
            {
                Assert.StartsWith("Input action asset", e.Message);
                refused++;
            }
        }
        // Without both counts above zero the loop could pass while testing only one outcome.
        Assert.True(accepted > 0 && refused > 0, $"{accepted} read, {refused} refused: the mutations do not reach both paths");
    }
}
