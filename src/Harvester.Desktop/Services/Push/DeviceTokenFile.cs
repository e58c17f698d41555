using System.Security.Cryptography;
using Harvester.Desktop.Services.Storage;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Services.Push;

/// <summary>The install's push device token: random hex made once and kept in the data directory.</summary>
public sealed class DeviceTokenFile(string directory, ILog log)
{
    public const string FileName = "device-token.txt";
    public const int TokenBytes = 32;

    private readonly StateFile file = new(directory, FileName, log);

    /// <summary>The kept token, or a new one (written to the file) on the first run or after a damaged file.</summary>
    public string ReadOrCreate()
    {
        string? kept = file.Read(IsToken);
        if (kept is not null) return kept;
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TokenBytes));
        file.Write(token);
        return token;
    }

    public static bool IsToken(string text)
    {
        if (text.Length != TokenBytes * 2) return false;
        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        }
        return true;
    }
}
