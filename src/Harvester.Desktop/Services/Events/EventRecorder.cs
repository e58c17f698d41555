using System.Text.Json;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Services.Events;

/// <summary>What the local services share: the one sink and the engine's clock that stamps each line.</summary>
public sealed class EventRecorder(EventSink sink, Func<DateTime> utcNow, ILog log)
{
    public EventSink Sink { get; } = sink;

    /// <summary>
    /// Serialises the event now, on the caller's thread, and queues it for the writer. A report is fire and
    /// forget: one that cannot be written as JSON is logged and dropped, never thrown back into the game.
    /// </summary>
    public void Record<TState>(string service, string kind, TState state, Action<Utf8JsonWriter, TState> fields)
    {
        byte[] line;
        try
        {
            line = EventLine.Build(utcNow(), service, kind, state, fields);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            log.Error($"An event ({service}, {kind}) could not be recorded: {e.Message}");
            return;
        }
        Sink.Append(line);
    }
}
