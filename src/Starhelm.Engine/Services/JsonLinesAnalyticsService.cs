using System.Globalization;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;

namespace Starhelm.Engine.Services;

/// <summary>
/// The local analytics layer: every event becomes one JSON line (name, parameters in order, time) appended to a
/// file in the data folder, rotated at 5 MB with four older files kept. Nothing leaves the machine. A file that
/// cannot be written is reported once and tried again later.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    private readonly string path;
    private readonly RotatingFileWriter writer;
    private bool failed;
    private AnalyticsLogLevel level;

    public JsonLinesAnalyticsService(string path)
    {
        this.path = path;
        writer = new RotatingFileWriter(path);
    }

    public void Start(AnalyticsLogLevel logLevel)
    {
        level = logLevel;
        if (level == AnalyticsLogLevel.Verbose)
            Log.DebugLine($"Analytics are written to {path}.");
    }

    public void Record(AnalyticsEvent analyticsEvent)
    {
        var parameters = new OrderedDictionary<string, object?>();
        foreach (var (name, value) in analyticsEvent.Parameters)
            parameters[name] = value;
        var line = new OrderedDictionary<string, object?>
        {
            ["name"] = analyticsEvent.Name,
            ["parameters"] = parameters,
            ["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
        };
        if (writer.WriteLine(JsonText.Write(line)))
            failed = false;
        else if (!failed)
        {
            failed = true;
            Log.Warning($"Analytics cannot be written to {path} ({writer.LastError}); they are dropped until it can be written again.");
        }
    }

    public void Dispose() => writer.Dispose();
}
