using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Platform;

/// <summary>Stands in for the phone's ad services on the desktop: every call is written to the world log.</summary>
public sealed class LoggingAdHost(Log log) : IAdHost
{

    public void Call(string method, params object[] args)
    {
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++) parts[i] = Format(args[i]);
        log.Debug($"ad host: {method}({string.Join(", ", parts)})");
    }

    static string Format(object? a) => a switch
    {
        null => "null",
        string s => "\"" + JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a.ToString() ?? "",
    };
}
