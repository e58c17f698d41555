namespace Harvester.Platform.Diagnostics;

/// <summary>The debug log. Game code writes plain lines; the host decides where they go.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}
