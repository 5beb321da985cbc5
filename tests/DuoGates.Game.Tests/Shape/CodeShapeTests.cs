/*
 * Parses the repository's C# sources with Roslyn and fails when they break a rule of layout:
 * routine length, parameter count, or what Core may import. The tests share one path: Sources
 * yields parsed files under a folder, Routines picks the nodes to measure, and NameOf labels them
 * for the report. Offenders are gathered in a list before asserting, so one failure names them
 * all. The sources are read from disk at run time, which is why FindRoot must find the repository
 * above the build output.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace DuoGates.Game.Tests.Shape;

/// The shape the code keeps as it grows: routines a reader takes in at once, builders that take records
/// rather than long lists, and the game's ground floor free of what is built on it.
public sealed class CodeShapeTests
{
    /// <summary>
    /// Both limits are still allowed: 50 lines or 5 parameters pass, 51 or 6 fail.
    /// </summary>
    private const int MaxRoutineLines = 50;
    private const int MaxSceneParameters = 5;

    /// <summary>
    /// Set when the type is initialised, so if no root is found the tests fail before reading a
    /// file.
    /// </summary>
    private static readonly string Root = FindRoot();

    [Fact]
    public void No_routine_of_the_program_runs_past_50_lines()
    {
        var tooLong = new List<string>();
        foreach (var (file, tree) in Sources("src/DuoGates"))
        {
            // A local function is measured by itself and again as part of the routine that holds
            // it.
            foreach (var routine in Routines(tree))
            {
                // Span leaves out comments above the routine but takes in its attributes, and
                // blank lines inside count. Lines are numbered from 0: 10 to 59 gives 59 - 10 + 1
                // = 50, and the report adds 1 to match an editor.
                var lines = tree.GetLineSpan(routine.Span);
                var count = lines.EndLinePosition.Line - lines.StartLinePosition.Line + 1;
                if (count > MaxRoutineLines)
                {
                    tooLong.Add($"{file}:{lines.StartLinePosition.Line + 1} {NameOf(routine)}: {count} lines");
                }
            }
        }

        Assert.True(tooLong.Count == 0, "over " + MaxRoutineLines + " lines:\n" + string.Join("\n", tooLong));
    }

    [Fact]
    public void No_method_of_the_scene_builders_takes_6_or_more_parameters()
    {
        var tooMany = new List<string>();
        foreach (var (file, tree) in Sources("src/DuoGates.Game/Scene"))
        {
            foreach (var routine in Routines(tree))
            {
                // Accessors have no parameter list here; the null fails the pattern, so they are
                // passed over.
                if (ParametersOf(routine) is { Parameters.Count: > MaxSceneParameters } list)
                {
                    tooMany.Add($"{file}:{tree.GetLineSpan(routine.Span).StartLinePosition.Line + 1} {NameOf(routine)}: {list.Parameters.Count} parameters");
                }
            }
        }

        Assert.True(tooMany.Count == 0, string.Join("\n", tooMany));
    }

    [Fact]
    public void Core_imports_nothing_of_the_game_but_itself()
    {
        var imports = new List<string>();
        foreach (var (file, tree) in Sources("src/DuoGates.Game/Core"))
        {
            // Searching all descendants also finds usings inside a namespace block. Name is null
            // for an alias of something without a name, such as a tuple, and the empty string then
            // matches nothing.
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<UsingDirectiveSyntax>().Select(u => u.Name?.ToString() ?? ""))
            {
                if (name.StartsWith("DuoGates.Game", StringComparison.Ordinal) && name != "DuoGates.Game.Core")
                {
                    imports.Add($"{file}: using {name}");
                }
            }
        }

        Assert.True(imports.Count == 0, string.Join("\n", imports));
    }

    // Methods, constructors, accessors, operators and local functions; a lambda counts with its routine.
    private static IEnumerable<SyntaxNode> Routines(SyntaxTree tree) =>
        tree.GetRoot().DescendantNodes().Where(n => n is BaseMethodDeclarationSyntax or AccessorDeclarationSyntax or LocalFunctionStatementSyntax);

    private static ParameterListSyntax? ParametersOf(SyntaxNode routine) => routine switch
    {
        BaseMethodDeclarationSyntax method => method.ParameterList,
        LocalFunctionStatementSyntax local => local.ParameterList,
        _ => null,
    };

    /// <summary>
    /// Gives the nearest enclosing type and the routine's name, so a local function appears without
    /// its method. Kinds not listed, such as operators, show their syntax kind instead.
    /// </summary>
    private static string NameOf(SyntaxNode routine)
    {
        var type = routine.Ancestors().OfType<BaseTypeDeclarationSyntax>().FirstOrDefault()?.Identifier.Text ?? "";
        var name = routine switch
        {
            MethodDeclarationSyntax method => method.Identifier.Text,
            ConstructorDeclarationSyntax => "constructor",
            LocalFunctionStatementSyntax local => local.Identifier.Text,
            AccessorDeclarationSyntax accessor => accessor.Keyword.Text,
            _ => routine.Kind().ToString(),
        };
        return type + "." + name;
    }

    private static IEnumerable<(string File, SyntaxTree Tree)> Sources(string folder)
    {
        var full = Path.Combine(Root, folder);
        // Ordinal order keeps the report the same whatever order the file system lists files in.
        foreach (var path in Directory.EnumerateFiles(full, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes make the bin and obj tests work on Windows too, and a path relative
            // to the root keeps folders above the repository from matching.
            var relative = Path.GetRelativePath(Root, path).Replace('\\', '/');
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal))
            {
                continue;
            }

            yield return (relative, CSharpSyntaxTree.ParseText(File.ReadAllText(path), path: path));
        }
    }

    /// <summary>
    /// Climbs from the build output towards the drive's root until a folder holds the solution
    /// file.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DuoGates.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the checks read the sources: run them from the repository's build");
    }
}
