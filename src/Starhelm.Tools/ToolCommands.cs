using System.CommandLine;

namespace Starhelm.Tools;

/// <summary>Every subcommand of the tool, one line each, so adding a tool touches one place.</summary>
public static class ToolCommands
{
    public static IEnumerable<Command> All()
    {
        yield return Lint.LintCommand.Create();
        yield return State.StateCommand.Create();
        yield return Save.SaveCommands.Create();
        yield return Simulate.SimulateCommand.Create();
        yield return Diagnostics.StoreWriterCommand.Create();
        yield return Sound.SynthCommand.Create();
        yield return Fonts.FontsCommand.Create();
        yield return Release.ReleaseCommand.Create();
        yield return Release.IconCommand.Create();
    }
}
