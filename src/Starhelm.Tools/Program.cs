using System.CommandLine;

namespace Starhelm.Tools;

/// <summary>Entry point of starhelm-tools: content tooling for authors and maintainers.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("Starhelm content tools");
        foreach (var command in ToolCommands.All())
            root.Subcommands.Add(command);
        return root.Parse(args).Invoke();
    }
}
