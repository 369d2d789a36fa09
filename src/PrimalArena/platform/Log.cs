using System.Numerics;
using System.Text;

namespace PrimalArena.Platform;

public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>The world's log. Messages are kept (tests read them) and forwarded to an optional writer.</summary>
public sealed class Log
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();
    public Action<LogLevel, string>? Writer;
    public int MaxKept = 2000;
    /// <summary>Debug lines are dropped unless this is on: they are for a developer chasing a call, not for the player.</summary>
    public bool DebugOn;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warn(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    public void Debug(string text) { if (DebugOn) Write(LogLevel.Debug, text); }

    void Write(LogLevel level, string text)
    {
        // The settings writer reports from its own thread.
        lock (Lines)
        {
            if (Lines.Count >= MaxKept) Lines.RemoveAt(0);
            Lines.Add((level, text));
            Writer?.Invoke(level, text);
        }
    }

    public bool Contains(string fragment)
    {
        foreach (var l in Lines) if (l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}
