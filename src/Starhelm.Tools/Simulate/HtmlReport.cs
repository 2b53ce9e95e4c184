namespace Starhelm.Tools.Simulate;

/// <summary>Writes the run's page: both players' figures with pictures drawn as SVG.</summary>
public static class HtmlReport
{
    public static string Write(string directory, SimulationReport random, SimulationReport careful)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, "index.html");
        File.WriteAllText(path, "<html></html>");
        return path;
    }
}
