using System.CommandLine;
using System.Globalization;
using Spectre.Console;
using Starhelm.Engine.Json;

namespace Starhelm.Tools.Simulate;

/// <summary>`simulate`: plays many captains' lives headless with the automatic player and reports on the balance.</summary>
public static class SimulateCommand
{
    public static Command Create()
    {
        var captains = new Option<int?>("--captains") { Description = "Play this many captains' lives (default 100)" };
        var years = new Option<int?>("--years") { Description = "Play this many stellar years instead" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source (default: unseeded)" };
        var avoid = new Option<bool>("--avoid-next-card") { Description = "Prefer answers that do not force a follow-up card" };
        var balance = new Option<bool>("--balance") { Description = "Choose the answer that keeps the gauges nearest the middle" };
        var careful = new Option<bool>("--careful") { Description = "Play as a careful reader: never a visibly fatal answer, gauges steered off their bounds" };
        var ignoreRarity = new Option<bool>("--ignore-rarity") { Description = "Draw without rarity weights" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Play on the save in this folder (default: a fresh store in memory)" };
        var assets = new Option<string?>("--assets") { Description = "The assets folder (default: ./assets)" };
        var json = new Option<bool>("--json") { Description = "Print the report as one JSON object" };
        var command = new Command("simulate", "Play the game headless with the automatic player and report on the balance")
        {
            captains, years, seed, avoid, balance, careful, ignoreRarity, dataDir, assets, json,
        };
        command.SetAction(result =>
        {
            if (result.GetValue(captains) is <= 0 || result.GetValue(years) is <= 0)
            {
                Console.Error.WriteLine("--captains and --years must be positive.");
                return 2;
            }
            var options = new SimulationOptions
            {
                Captains = result.GetValue(captains),
                Years = result.GetValue(years),
                Seed = result.GetValue(seed),
                AvoidNextCard = result.GetValue(avoid),
                Balance = result.GetValue(balance),
                Careful = result.GetValue(careful),
                IgnoreRarity = result.GetValue(ignoreRarity),
                DataDir = result.GetValue(dataDir),
                AssetsDir = Path.GetFullPath(result.GetValue(assets) ?? (Directory.Exists("assets") ? "assets" : Starhelm.Engine.Assets.AssetLoader.DefaultRoot())),
            };
            return Run(options, result.GetValue(json));
        });
        return command;
    }

    public static int Run(SimulationOptions options, bool json)
    {
        var simulation = new Simulation(options);
        SimulationReport report;
        if (!json && !Console.IsOutputRedirected)
        {
            report = null!;
            AnsiConsole.Progress().Start(context =>
            {
                var task = context.AddTask("Playing");
                report = simulation.Run(fraction => task.Value = Math.Clamp(fraction, 0, 1) * 100);
            });
        }
        else
        {
            report = simulation.Run();
        }
        if (json)
            Console.Out.WriteLine(JsonText.Write(report.ToJson(), indented: true));
        else
            PrintTable(report);
        return 0;
    }

    private static void PrintTable(SimulationReport report)
    {
        var c = CultureInfo.InvariantCulture;
        var summary = new Spectre.Console.Table().AddColumns("", "");
        summary.AddRow("Captains", report.Captains.ToString(c));
        summary.AddRow("Answered cards", report.AnsweredCards.ToString(c));
        summary.AddRow("Years played", report.YearsPlayed.ToString(c));
        summary.AddRow("Cards per second", report.CardsPerSecond.ToString("0", c));
        summary.AddRow("Lifespan (years of command)", string.Create(c,
            $"median {report.LifespanMedian:0.#}, p10 {report.LifespanP10:0.#}, p90 {report.LifespanP90:0.#}, max {report.LifespanMax}"));
        summary.AddRow("Old age", report.OldAgeShare.ToString("P1", c));
        summary.AddRow("Max repeats of a card in one command", report.MaxRepeatsPerCaptain.ToString(c));
        summary.AddRow("Same card twice in a row", report.BackToBackRepeats.Count == 0 ? "never" : string.Join(", ", report.BackToBackRepeats.Select(p => $"{p.Key} ×{p.Value}")));
        summary.AddRow("Never served (random cards)", report.NeverServed.Count == 0 ? "none" : string.Join(", ", report.NeverServed));
        AnsiConsole.Write(summary);
        Counts("Death reasons", report.DeathReasons);
        Counts("Deaths", report.Deaths);
        Counts("Modificators activated", report.ModificatorsActivated);
        Counts("Achievements unlocked", report.AchievementsUnlocked);
        Counts("Places reached (arrivals)", report.PlacesReached);
        var logged = new OrderedDictionary<string, int>();
        foreach (var (message, times) in report.Logged)
            logged[message] = times;
        Counts("Logged", logged);
    }

    private static void Counts(string title, OrderedDictionary<string, int> counts)
    {
        var table = new Spectre.Console.Table().Title(title).AddColumns("", "count");
        foreach (var (key, value) in counts)
            table.AddRow(Markup.Escape(key), value.ToString(CultureInfo.InvariantCulture));
        AnsiConsole.Write(table);
    }
}
