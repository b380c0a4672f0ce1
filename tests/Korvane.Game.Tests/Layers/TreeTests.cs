/*
 * Compares the game's source tree with its compiled types, to keep each component in a file named
 * for it under a subsystem folder. Files walks the source, picks declared names out of the text
 * and looks them up by reflection, which tells components from other types. The first test gathers
 * the violations from that sequence, and the second proves the sequence is not empty, since an
 * empty one would satisfy the first.
 */
using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Korvane.Game.Tests.Layers;

/// <summary>The source tree shows the design: a component is found by its name in the folder of its subsystem.</summary>
public class TreeTests
{
    static readonly string[] subsystems = ["vocabulary", "mission", "weapon", "enemies", "vehicles", "player", "audio", "menus", "promo", "platform"];

    static string SourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) return Path.Combine(d.FullName, "src", "Korvane.Game");
        throw new InvalidOperationException("no Korvane.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Anchored to the start of a line, so indented declarations, such as nested types, are not
    /// matched. The name ends at the first non-word character: a generic Singleton&lt;T&gt; is
    /// captured as Singleton.
    /// </summary>
    static readonly Regex declaration = new(@"^(?:public |internal )?(?:sealed |abstract |static |partial )*(?:class|struct|record(?: struct)?|enum|interface) (\w+)", RegexOptions.Multiline);

    static IEnumerable<(string folder, string file, Type[] components)> Files()
    {
        var root = SourceRoot();
        var game = typeof(GameManager).Assembly;
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, path);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            // Build output holds generated source, which is not part of the tree being judged.
            if (parts[0] is "obj" or "bin") continue;
            // Reflection names a generic type with its arity, as in Singleton`1, so the part after
            // the backtick is cut before comparing. Names without a matching top-level type give
            // null and OfType drops them; Distinct merges a type declared twice in one file.
            var components = declaration.Matches(File.ReadAllText(path))
                .Select(m => game.GetTypes().FirstOrDefault(t => t.Namespace == "Korvane.Game" && t.Name.Split('`')[0] == m.Groups[1].Value && !t.IsNested))
                .OfType<Type>()
                .Where(t => typeof(Component).IsAssignableFrom(t))
                .Distinct()
                .ToArray();
            // A file directly under the root gets an empty folder name, which is no subsystem, so
            // a component there is reported.
            yield return (parts.Length > 1 ? parts[0] : "", Path.GetFileNameWithoutExtension(path), components);
        }
    }

    [Fact]
    public void Each_component_has_a_file_of_its_own_named_for_it_in_a_subsystem_folder()
    {
        var wrong = new List<string>();
        foreach (var (folder, file, components) in Files())
        {
            if (components.Length > 1)
                wrong.Add($"{folder}/{file}.cs holds {components.Length} components: {string.Join(", ", components.Select(c => c.Name))}");
            foreach (var c in components)
            {
                var name = c.Name.Split('`')[0];
                // A partial component may spread over files named after it (InGameGUI_end.cs).
                if (file != name && !file.StartsWith(name + "_", StringComparison.Ordinal))
                    wrong.Add($"{folder}/{file}.cs holds {name}");
                if (!subsystems.Contains(folder))
                    wrong.Add($"{name} sits in '{folder}', not in a subsystem folder ({string.Join(", ", subsystems)})");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_tree_check_sees_the_components()
    {
        // Guards the check above: it finds components in the files it reads.
        var all = Files().ToArray();
        Assert.Contains(all, f => f.file == "GameManager" && f.folder == "mission" && f.components.Single() == typeof(GameManager));
        Assert.Contains(all, f => f.file == "Singleton" && f.components.Length == 1);
        Assert.True(all.Sum(f => f.components.Length) > 80);
    }
}
