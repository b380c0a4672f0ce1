/*
 * Scans the gun's source text for state numbers written as digits. WeaponFolder finds the sources
 * on disk, one test proves the pattern on sample lines, and the other runs it over the gun and
 * policy files and lists each hit.
 */
using System.Text.RegularExpressions;

namespace Korvane.Game.Tests.Weapon;

/// <summary>The gun's code names its states; the numbers live in the enum alone.</summary>
public class GunStateTests
{
    static string WeaponFolder()
    {
        // Climbs from the test binaries to the folder holding the solution; past the root Parent
        // is null and the loop ends.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) return Path.Combine(d.FullName, "src", "Korvane.Game", "weapon");
        throw new InvalidOperationException("no Korvane.sln above " + AppContext.BaseDirectory);
    }

    // A state compared with, assigned or matched against a number, or a switch case on one.
    static readonly Regex bare_state = new(
        @"\b(gunState|temp_gun_state|state)\s*(==|!=|<=|>=|<|>|=|\bis(\s+not)?)\s*-?\d|\bcase\s+-?\d+\s*:");

    /// <summary>
    /// A digit must follow the operator directly, so "= (int)GunState.Running" passes, while
    /// "temp_gun_state == 4 ? 3 : 0" is caught at its comparison. "Clip &lt; 1" passes because Clip
    /// is not one of the state names.
    /// </summary>
    [Theory]
    [InlineData("gunState = 3;", true)]
    [InlineData("if (g.gunState == 4 && x)", true)]
    [InlineData("bool empty => gunState is 3 or 4;", true)]
    [InlineData("case 100:", true)]
    [InlineData("stop() => gunState = temp_gun_state == 4 ? 3 : 0;", true)]
    [InlineData("state = GunState.ReloadStart;", false)]
    [InlineData("public int gunState = (int)GunState.Running;", false)]
    [InlineData("if (Clip < 1) x = 0;", false)]
    public void The_check_tells_a_bare_state_number_from_a_named_one(string line, bool bare)
    {
        Assert.Equal(bare, bare_state.IsMatch(line));
    }

    [Fact]
    public void The_gun_and_its_policies_use_no_bare_state_numbers()
    {
        var files = Directory.EnumerateFiles(WeaponFolder(), "Gun*.cs")
            .Concat(Directory.EnumerateFiles(WeaponFolder(), "*Policy.cs"))
            .ToArray();
        // Without this, a scan that missed the gun's own file could pass by finding nothing.
        Assert.Contains(files, f => Path.GetFileName(f) == "Gun.cs");
        var found = new List<string>();
        foreach (var file in files)
        {
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                // Counted before comment lines are skipped, so the reported number matches the
                // file.
                n++;
                var code = line.TrimStart();
                if (code.StartsWith("//")) continue;
                if (bare_state.IsMatch(code)) found.Add($"{Path.GetFileName(file)}:{n}: {code}");
            }
        }
        Assert.Empty(found);
    }
}
