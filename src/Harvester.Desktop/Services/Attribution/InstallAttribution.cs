/*
 * Builds the JSON text that LocalFirstAttributionService passes to its receiver when the answer
 * delay has run out.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Harvester.Desktop.Services.Attribution;

/// <summary>The install-attribution answer of a desktop run: the campaign given on the command line, or an organic install.</summary>
public static class InstallAttribution
{
    public static string ToJson(string? campaign)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            // Only null counts as organic; the campaign "spring" gives
            // {"campaign":"spring","af_status":"Non-organic"}.
            if (campaign is not null)
            {
                w.WriteString("campaign", campaign);
                w.WriteString("af_status", "Non-organic");
            }
            else
            {
                w.WriteString("af_status", "Organic");
            }
            w.WriteEndObject();
        }
        // Read only after the using block, because disposing the writer is what flushes its last
        // bytes into the buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
