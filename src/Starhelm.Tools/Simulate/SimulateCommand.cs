/*
 * Turns the `simulate` options into one of three jobs: a worker process prints raw mission
 * records, a check looks for cards and deaths that never come, and a plain run prints a balance
 * report. Both the check and the plain run gather `MissionRecord`s, from `Simulation` in this
 * process or from `WorkerPool`, and hand them to `SimulationReport.Build`. The exit code is 2 for
 * refused options, 1 for a failed check and 0 otherwise. Worker and JSON output are read by
 * programs, so no other text may reach standard output in those modes.
 */
using System.CommandLine;
using System.Globalization;
using Spectre.Console;
using Starhelm.Engine.Json;

namespace Starhelm.Tools.Simulate;

/// <summary>`simulate`: plays many captains' lives headless with the automatic player and reports on the balance.</summary>
public static class SimulateCommand
{
    /// <summary>Captains per mission when a run is cut into missions.</summary>
    public const int DefaultMissionCaptains = 25;

    /// <summary>The seeds and length of the reachability check.</summary>
    public static readonly int[] CheckSeeds = [1, 2, 3, 4, 5];
    /// <summary>
    /// Captains for each seed, not for the whole check: five seeds make 2500 lives per player.
    /// `--captains` replaces this number.
    /// </summary>
    public const int CheckCaptains = 500;

    /// <summary>
    /// The action tests the modes in the order worker, check, plain run, and the first match wins.
    /// `--json` and `--report` therefore have an effect only in a plain run.
    /// </summary>
    public static Command Create()
    {
        var captains = new Option<int?>("--captains") { Description = "Play this many captains' lives (default 100)" };
        var years = new Option<int?>("--years") { Description = "Play this many stellar years instead (one mission)" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source; the missions' seeds follow from it (default: unseeded)" };
        var avoid = new Option<bool>("--avoid-next-card") { Description = "Prefer answers that do not force a follow-up card" };
        var balance = new Option<bool>("--balance") { Description = "Choose the answer that keeps the gauges nearest the middle" };
        var careful = new Option<bool>("--careful") { Description = "Play as a careful reader: never a visibly fatal answer, gauges steered off their bounds" };
        var ignoreRarity = new Option<bool>("--ignore-rarity") { Description = "Draw without rarity weights" };
        var missionCaptains = new Option<int?>("--mission-captains") { Description = $"Captains per mission (default {DefaultMissionCaptains})" };
        var workers = new Option<int?>("--workers") { Description = "Worker processes playing missions at once (default: one per core; 0 plays here)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Play one mission on the save in this folder (default: fresh stores in memory)" };
        var assets = new Option<string?>("--assets") { Description = "The assets folder (default: ./assets)" };
        var json = new Option<bool>("--json") { Description = "Print the report as one JSON object" };
        var report = new Option<string?>("--report") { Description = "Write an HTML page with pictures of the run into this folder" };
        var check = new Option<bool>("--check") { Description = $"Reachability: {CheckCaptains} captains on seeds {string.Join(", ", CheckSeeds)}, random play, then careful play for what it missed; fails when a card is never served or a death never happens" };
        var worker = new Option<string?>("--worker") { Description = "Play these shards (seed:captains,...) and print one raw record per line (used by the worker processes)", Hidden = true };
        var command = new Command("simulate", "Play the game headless with the automatic player and report on the balance")
        {
            captains, years, seed, avoid, balance, careful, ignoreRarity, missionCaptains, workers, dataDir, assets, json, report, check, worker,
        };
        command.SetAction(result =>
        {
            // An option left out is null, which matches none of these patterns, so only numbers
            // really given are tested. `--workers 0` passes because it means playing in this
            // process.
            if (result.GetValue(captains) is <= 0 || result.GetValue(years) is <= 0 || result.GetValue(missionCaptains) is <= 0 || result.GetValue(workers) is < 0)
            {
                Console.Error.WriteLine("--captains, --years and --mission-captains must be positive, --workers zero or more.");
                return 2;
            }
            // `Captains` stays null when it is not given, because each mode fills in its own
            // number later: 100 in `Simulation.Shards`, `CheckCaptains` per seed in `PlayCheck`.
            var options = new SimulationOptions
            {
                Captains = result.GetValue(captains),
                Years = result.GetValue(years),
                Seed = result.GetValue(seed),
                AvoidNextCard = result.GetValue(avoid),
                Balance = result.GetValue(balance),
                Careful = result.GetValue(careful),
                IgnoreRarity = result.GetValue(ignoreRarity),
                MissionCaptains = result.GetValue(missionCaptains) ?? DefaultMissionCaptains,
                DataDir = result.GetValue(dataDir),
                AssetsDir = Path.GetFullPath(result.GetValue(assets) ?? (Directory.Exists("assets") ? "assets" : Starhelm.Engine.Assets.AssetLoader.DefaultRoot())),
            };
            // Zero is kept as given; only a missing option falls back to the number of cores.
            var workerCount = result.GetValue(workers) ?? Environment.ProcessorCount;
            // Tested before the other modes, since a worker must print its records and nothing
            // else.
            if (result.GetValue(worker) is { } shards)
            {
                // One simulation plays the shards one after the other, each with its own seed and
                // captains in place of those in the options.
                var simulation = new Simulation(options);
                // The first mission starts in a new process with nothing to clear. Later ones must
                // reset the game's static state, or they would go on from the life the previous
                // mission left.
                var first = true;
                foreach (var (shardSeed, shardCaptains) in WorkerPool.ParseShards(shards))
                {
                    // Written as soon as the mission ends, one record to a line and not indented,
                    // so that a line break marks the end of a record.
                    Console.Out.WriteLine(JsonText.Write(simulation.PlayMission(shardSeed, shardCaptains, fresh: !first).ToJson()));
                    first = false;
                }
                return 0;
            }
            // The check's verdict goes back as the exit code, so a script can fail on it without
            // reading the text.
            if (result.GetValue(check))
                return Check(options, workerCount, Console.Out);
            return Run(options, workerCount, result.GetValue(json), result.GetValue(report));
        });
        return command;
    }

    /// <summary>Plays the run's missions, here or in workers, and builds the report.</summary>
    public static SimulationReport Play(SimulationOptions options, int workers, Action<double>? progress = null)
    {
        // `Shards` decides how the run is cut; the same list is then played here or shared out, so
        // both ways use the same seeds.
        var simulation = new Simulation(options);
        var shards = simulation.Shards();
        // A single mission gains nothing from a worker. Runs with `--data-dir` or `--years` give
        // one shard, so they are played in this process whatever the worker count.
        if (shards.Count == 1 || workers == 0)
            return simulation.Run(progress);
        // Workers move the progress by whole missions: with four shards, one done gives 0.25. The
        // cast keeps the division from being cut down to 0.
        var records = WorkerPool.Play(options, shards, workers, done => progress?.Invoke(done / (double)shards.Count));
        return SimulationReport.Build(records, ContentFacts.FromAssets(options.AssetsDir), options.Careful);
    }

    /// <summary>
    /// Returns 0 even when balance goals are missed; the goals show up in the report only, while
    /// `Check` is the mode that fails.
    /// </summary>
    public static int Run(SimulationOptions options, int workers, bool json, string? reportDirectory)
    {
        SimulationReport report;
        // The live progress bar draws on the terminal, so it is left out when the output is JSON
        // or goes to a file or pipe.
        if (!json && !Console.IsOutputRedirected)
        {
            // The compiler can't see that the callback below assigns the report. `Start` returns
            // only after the callback has ended, so the value is set before it is read.
            report = null!;
            AnsiConsole.Progress().Start(context =>
            {
                // The task counts to 100 while `Play` reports a fraction, so 0.25 becomes 25; the
                // clamp keeps a fraction outside 0 to 1 from leaving the bar's range.
                var task = context.AddTask("Playing");
                report = Play(options, workers, fraction => task.Value = Math.Clamp(fraction, 0, 1) * 100);
            });
        }
        else
        {
            report = Play(options, workers);
        }
        // Asking for the page plays the run a second time, without a progress bar. Seed, length
        // and rarity setting stay the same, so the two players are compared on equal terms.
        if (reportDirectory != null)
        {
            // The page shows both players side by side: the other one is played too.
            var other = Play(options with { Careful = !options.Careful, Balance = false, AvoidNextCard = false }, workers);
            // `HtmlReport.Write` takes the random player first, whichever of the two was asked
            // for. A run with `--balance` but not `--careful` fills the random place.
            var (random, careful) = options.Careful ? (other, report) : (report, other);
            var path = HtmlReport.Write(reportDirectory, random, careful);
            // The path line would spoil the JSON that follows on the same output.
            if (!json)
                Console.Out.WriteLine($"Report written to {path}");
        }
        if (json)
            Console.Out.WriteLine(JsonText.Write(report.ToJson(), indented: true));
        else
            PrintTable(report);
        return 0;
    }

    /// <summary>
    /// Every card the random draw can serve comes, and every death happens, over the check's seeds, for the random
    /// player. Old age needs seventy years of command, which the random player no longer lives to see now that the
    /// threat grows with the years: the deaths that only old age brings, and the cards the random player never
    /// served (long commands, a planet's late years), are looked for in the careful player's runs.
    /// </summary>
    public static int Check(SimulationOptions options, int workers, TextWriter output)
    {
        // Loaded once and used for both reports, so both players are judged against the same lists
        // of cards and deaths.
        var facts = ContentFacts.FromAssets(options.AssetsDir);
        var random = Build(PlayCheck(options, workers, careful: false), facts);
        // Copies, because entries are struck off below while the random player's report keeps its
        // own lists.
        var neverServed = new OrderedDictionary<string, string>(random.NeverServedWhy);
        var neverHappened = new OrderedDictionary<string, string>(random.DeathsNeverHappened);
        // Keeps a missing death only if it comes by request alone and each answer requesting it
        // starts with the old-age prefix. One requested by `DieOldAge_1` alone qualifies; one that
        // some other card requests too does not. A death with no known requester also passes,
        // since `All` holds on an empty list. The list is built at once because `neverHappened`
        // shrinks below.
        var oldAgeOnly = neverHappened.Keys.Where(id => facts.DeathRecords.First(d => d.id == id).byRequestOnly
            && facts.DeathRequesters.GetValueOrDefault(id, []).All(answer => answer.StartsWith(OldAgeCardPrefix, StringComparison.Ordinal))).ToList();
        // The careful run costs as many lives again, so it is skipped when it could strike nothing
        // off.
        if (oldAgeOnly.Count > 0 || neverServed.Count > 0)
        {
            // Careful play can clear any missing card but only the deaths picked above. Another
            // death that the random player missed still fails the check, even if the careful
            // player meets it.
            var careful = Build(PlayCheck(options, workers, careful: true), facts);
            foreach (var id in oldAgeOnly.Where(id => !careful.DeathsNeverHappened.ContainsKey(id)))
                neverHappened.Remove(id);
            // `ToList` takes the ids first, because the loop removes entries from the dictionary
            // it reads them from.
            foreach (var id in neverServed.Keys.Where(id => !careful.NeverServedWhy.ContainsKey(id)).ToList())
                neverServed.Remove(id);
        }
        // The reasons printed are those worked out from the random player's missions, also for
        // cards the careful player missed too.
        foreach (var (card, why) in neverServed)
            output.WriteLine($"never served: {card}: {why}");
        foreach (var (death, why) in neverHappened)
            output.WriteLine($"never happened: {death}: {why}");
        // One card or death left over is enough to fail.
        var passed = neverServed.Count == 0 && neverHappened.Count == 0;
        var seeds = string.Join(", ", CheckSeeds);
        output.WriteLine(passed
            ? $"Reachability: every card served and every death happened over seeds {seeds} (random play, then careful play for what it missed)."
            : $"Reachability failed: {neverServed.Count} card(s) never served, {neverHappened.Count} death(s) never happened.");
        return passed ? 0 : 1;
    }

    // The old-age cards the rules request ("DieOldAge_1", ...), each bringing its own death.
    private const string OldAgeCardPrefix = "DieOldAge_";

    /// <summary>
    /// `careful` only sets the report's player label and its balance goals. The check reads
    /// neither, so false serves for both players' missions.
    /// </summary>
    private static SimulationReport Build(List<MissionRecord> missions, ContentFacts facts) => SimulationReport.Build(missions, facts, careful: false);

    /// <summary>
    /// Plays the check's seeds one after the other and pools their missions into one list, so
    /// something seen on a single seed counts as seen.
    /// </summary>
    private static List<MissionRecord> PlayCheck(SimulationOptions options, int workers, bool careful)
    {
        var missions = new List<MissionRecord>();
        foreach (var seed in CheckSeeds)
        {
            // The check sets seed and player itself, overriding `--seed`, `--careful`, `--balance`
            // and `--avoid-next-card`. With 500 captains in missions of 25, each seed gives 20
            // missions and the five seeds give 100.
            var run = options with { Seed = seed, Captains = options.Captains ?? CheckCaptains, Careful = careful, Balance = false, AvoidNextCard = false };
            var simulation = new Simulation(run);
            // Played here, even the first mission is reset, because earlier seeds or the random
            // player's pass may have left game state behind in this process.
            missions.AddRange(workers == 0
                ? [.. simulation.Shards().Select(s => simulation.PlayMission(s.Seed, s.Captains, fresh: true))]
                : WorkerPool.Play(run, simulation.Shards(), workers));
        }
        return missions;
    }

    private static void PrintTable(SimulationReport report)
    {
        // Numbers passed through this culture look the same on machines with different regional
        // settings.
        var c = CultureInfo.InvariantCulture;
        var summary = new Spectre.Console.Table().AddColumns("", "");
        summary.AddRow("Player", report.Careful ? "careful" : "random");
        summary.AddRow("Missions × captains", $"{report.Missions} missions, {report.Captains} captains");
        summary.AddRow("Answered cards", report.AnsweredCards.ToString(c));
        summary.AddRow("Years played", report.YearsPlayed.ToString(c));
        summary.AddRow("Cards per second (per process)", report.CardsPerSecond.ToString("0", c));
        summary.AddRow("Lifespan (years of command)", string.Create(c,
            $"median {report.LifespanMedian:0.#}, p10 {report.LifespanP10:0.#}, p90 {report.LifespanP90:0.#}, max {report.LifespanMax}"));
        // The `P1` format multiplies by 100 itself, so the shares are passed as fractions: 0.123
        // shows as 12.3 percent.
        summary.AddRow("Old age / fatal answers / gauges", string.Create(c, $"{report.OldAgeShare:P1} / {report.FatalShare:P1} / {report.GaugeShare:P1}"));
        summary.AddRow("Everyday fillers (_Daily_) of cards served", report.DailyShare.ToString("P1", c));
        summary.AddRow("Max repeats of a card in one command", report.MaxRepeatsPerCaptain.ToString(c));
        summary.AddRow("Same card twice in a row", report.BackToBackRepeats.Count == 0 ? "never" : string.Join(", ", report.BackToBackRepeats.Select(p => $"{p.Key} ×{p.Value}")));
        // Square brackets are markup to Spectre.Console, so names and messages from the content
        // are escaped before they go into a cell.
        summary.AddRow("Never served (random cards)", report.NeverServed.Count == 0 ? "none" : Markup.Escape(string.Join(", ", report.NeverServed)));
        summary.AddRow("Deaths that never happened", report.DeathsNeverHappened.Count == 0 ? "none" : Markup.Escape(string.Join(", ", report.DeathsNeverHappened.Keys)));
        AnsiConsole.Write(summary);
        // The last column is left unescaped on purpose of its colour tags; the other three hold
        // plain text.
        var targets = new Spectre.Console.Table().Title("Balance goals").AddColumns("", "value", "goal", "");
        foreach (var target in report.Targets)
            targets.AddRow(Markup.Escape(target.Name), Markup.Escape(target.Value), Markup.Escape(target.Goal), target.Met ? "[green]met[/]" : "[red]missed[/]");
        AnsiConsole.Write(targets);
        var moments = new Spectre.Console.Table().Title("Founding moments (years after their reference)").AddColumns("", "median", "p90", "never");
        foreach (var (name, (_, figures, _)) in report.Moments)
            moments.AddRow(Markup.Escape(name), figures.Median.ToString("0.#", c), figures.P90.ToString("0.#", c), figures.NeverShare.ToString("P0", c));
        AnsiConsole.Write(moments);
        Counts("Death reasons", report.DeathReasons);
        Counts("Deaths", report.Deaths);
        Counts("Modificators activated", report.ModificatorsActivated);
        Counts("Achievements unlocked", report.AchievementsUnlocked);
        Counts("Places reached (arrivals)", report.PlacesReached);
        // `Logged` is a list of pairs while `Counts` takes an ordered dictionary. Copying in
        // sequence keeps the most frequent message on top.
        var logged = new OrderedDictionary<string, int>();
        foreach (var (message, times) in report.Logged)
            logged[message] = times;
        Counts("Logged", logged);
    }

    /// <summary>
    /// Prints the rows in the order given; the dictionaries from `SimulationReport` come sorted by
    /// count, largest first. An empty one still prints its title and header.
    /// </summary>
    private static void Counts(string title, OrderedDictionary<string, int> counts)
    {
        var table = new Spectre.Console.Table().Title(title).AddColumns("", "count");
        foreach (var (key, value) in counts)
            table.AddRow(Markup.Escape(key), value.ToString(CultureInfo.InvariantCulture));
        AnsiConsole.Write(table);
    }
}
