using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace DuoGates.Commands;

/// <summary>
/// `--version`: the version the game was built with. The parser's own answer reads the entry assembly,
/// which is the test host when the program runs inside a test; this one reads the game's.
/// </summary>
public sealed class VersionCommand : SynchronousCommandLineAction
{
    public static string Version { get; } =
        typeof(VersionCommand).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public override int Invoke(ParseResult parseResult)
    {
        ArgumentNullException.ThrowIfNull(parseResult);
        parseResult.InvocationConfiguration.Output.WriteLine(Version);
        return 0;
    }

    /// <summary>Makes the root command's --version print <see cref="Version"/>.</summary>
    public static void Attach(RootCommand root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var option in root.Options)
        {
            if (option is VersionOption version)
            {
                version.Action = new VersionCommand();
            }
        }
    }
}
