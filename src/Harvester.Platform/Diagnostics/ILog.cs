namespace Harvester.Platform.Diagnostics;

/// <summary>The debug log. Game code writes plain lines; the host decides where they go.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);

    // A line the caller formatted into a buffer of its own: a log that can keep it without a string (the file log) does.
    void Info(ReadOnlySpan<char> message) => Info(message.ToString());
    void Warning(ReadOnlySpan<char> message) => Warning(message.ToString());
    void Error(ReadOnlySpan<char> message) => Error(message.ToString());
}
