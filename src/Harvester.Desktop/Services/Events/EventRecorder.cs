using System.Text.Json;

namespace Harvester.Desktop.Services.Events;

/// <summary>What the local services share: the one sink and the engine's clock that stamps each line.</summary>
public sealed class EventRecorder(EventSink sink, Func<DateTime> utcNow)
{
    public EventSink Sink { get; } = sink;

    /// <summary>Serialises the event now, on the caller's thread, and queues it for the writer.</summary>
    public void Record<TState>(string service, string kind, TState state, Action<Utf8JsonWriter, TState> fields) =>
        Sink.Append(EventLine.Build(utcNow(), service, kind, state, fields));
}
