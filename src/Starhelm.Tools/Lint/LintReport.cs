/*
 * Gathers the findings of one lint run and the counts for its closing line. A single entry in
 * Problems makes Passed false, which LintCommand turns into exit code 1, while warnings are only
 * printed. The counters are not derived from the lists, so the code that fills the report has to
 * set them before Summary is read.
 */
using System.Globalization;

namespace Starhelm.Tools.Lint;

/// <summary>What the lint found, with the counts of its summary line.</summary>
public sealed class LintReport
{
    public List<LintProblem> Problems { get; } = [];

    /// <summary>What works but is probably not meant; listed without failing the lint.</summary>
    public List<LintProblem> Warnings { get; } = [];

    public int Cards { get; set; }

    public int Deaths { get; set; }

    public int Modificators { get; set; }

    public int Achievements { get; set; }

    public int Events { get; set; }

    public int Characters { get; set; }

    public int CharactersTotal { get; set; }

    public int Contexts { get; set; }

    public int ContextsTotal { get; set; }

    public int Keys { get; set; }

    public int Names { get; set; }

    public int LanguagesComplete { get; set; }

    public int LanguagesTotal { get; set; }

    public bool Passed => Problems.Count == 0;

    public void Add(string file, string record, string message) => Problems.Add(new LintProblem(file, record, message));

    public void Warn(string file, string record, string message) => Warnings.Add(new LintProblem(file, record, message));

    /// <summary>
    /// The numbers follow the argument list, not the order of the properties: Names is {5}, ahead
    /// of Characters at {6}. A new count needs its placeholder and argument in step.
    /// </summary>
    public string Summary => string.Format(CultureInfo.InvariantCulture,
        "cards {0}, deaths {1}, modificators {2}, achievements {3}, events {4}, names {5}, characters {6}/{7}, contexts {8}/{9}, keys {10}, languages complete {11}/{12}",
        Cards, Deaths, Modificators, Achievements, Events, Names, Characters, CharactersTotal, Contexts, ContextsTotal, Keys, LanguagesComplete, LanguagesTotal);
}
