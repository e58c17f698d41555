namespace Harvester.Platform.Input;

/// <summary>
/// A parsed control path: "&lt;Layout&gt;/control" picks that control on every device of the layout,
/// "/DeviceName/control" on the one device of that name. Both parts ignore letter case; the control
/// part may itself contain slashes ("&lt;Touchscreen&gt;/touch1/press").
/// </summary>
public readonly struct ControlPath
{
    private ControlPath(string text, bool byLayout, string device, string control)
    {
        Text = text;
        ByLayout = byLayout;
        Device = device;
        Control = control;
    }

    public string Text { get; }

    /// <summary>True for "&lt;Layout&gt;/..." paths, false for "/DeviceName/...".</summary>
    public bool ByLayout { get; }

    /// <summary>The layout or device name.</summary>
    public string Device { get; }

    public string Control { get; }

    public static ControlPath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (TryParse(path, out var parsed, out var error)) return parsed;
        throw new ArgumentException(error, nameof(path));
    }

    public static bool TryParse(string path, out ControlPath parsed, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        parsed = default;
        error = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "Control path is empty.";
            return false;
        }

        string device;
        int rest;
        bool byLayout;
        if (path[0] == '<')
        {
            int close = path.IndexOf('>');
            if (close < 2 || close + 1 >= path.Length || path[close + 1] != '/')
            {
                error = $"Control path '{path}' must look like '<Layout>/control'.";
                return false;
            }
            device = path.Substring(1, close - 1);
            rest = close + 2;
            byLayout = true;
        }
        else if (path[0] == '/')
        {
            int slash = path.IndexOf('/', 1);
            if (slash < 2)
            {
                error = $"Control path '{path}' must look like '/DeviceName/control'.";
                return false;
            }
            device = path.Substring(1, slash - 1);
            rest = slash + 1;
            byLayout = false;
        }
        else
        {
            error = $"Control path '{path}' must start with '<Layout>/' or '/DeviceName/'.";
            return false;
        }

        if (rest >= path.Length || path.AsSpan(rest).Trim().IsEmpty || path[^1] == '/')
        {
            error = $"Control path '{path}' names no control.";
            return false;
        }
        parsed = new ControlPath(path, byLayout, device, path.Substring(rest));
        return true;
    }

    /// <summary>Whether this path selects the given device (not yet the control).</summary>
    public bool SelectsDevice(InputDevice device) =>
        string.Equals(ByLayout ? device.Layout : device.Name, Device, StringComparison.OrdinalIgnoreCase);

    public override string ToString() => Text;
}
