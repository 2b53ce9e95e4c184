using System.Globalization;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;

namespace Starhelm.Engine.Services;

/// <summary>
/// The local analytics layer: every event becomes one JSON line (name, parameters in order, time) appended to a
/// file in the data folder. Nothing leaves the machine. A file that cannot be written is reported once.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    private readonly string path;
    private StreamWriter? writer;
    private bool failed;
    private AnalyticsLogLevel level;

    public JsonLinesAnalyticsService(string path) => this.path = path;

    public void Start(AnalyticsLogLevel logLevel)
    {
        level = logLevel;
        if (level == AnalyticsLogLevel.Verbose)
            Log.DebugLine($"Analytics are written to {path}.");
    }

    public void Record(AnalyticsEvent analyticsEvent)
    {
        if (failed)
            return;
        try
        {
            writer ??= new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            var parameters = new OrderedDictionary<string, object?>();
            foreach (var (name, value) in analyticsEvent.Parameters)
                parameters[name] = value;
            var line = new OrderedDictionary<string, object?>
            {
                ["name"] = analyticsEvent.Name,
                ["parameters"] = parameters,
                ["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            };
            writer.WriteLine(JsonText.Write(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Log.Warning($"Analytics cannot be written to {path} ({e.Message}); they are switched off for this run.");
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
