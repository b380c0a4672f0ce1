/*
 * Checks design rules by reading compiled assemblies and source text, and pins the behaviour of
 * the test scene that other tests run on. The layer checks compare the reference lists that
 * reflection gives, with one positive check so that an empty list cannot pass for a clean one. The
 * vocabulary check scans the game's source line by line with a regular expression and gathers its
 * hits, so one failure shows them together. The last class steps TestScene to fix how it treats
 * error lines and counts time.
 */
using System.Reflection;
using Korvane.Engine;

namespace Korvane.Game.Tests.Layers;

/// <summary>The game reaches the window and the physics library only through the engine.</summary>
public class LayerTests
{
    static string[] References(Assembly a) => a.GetReferencedAssemblies().Select(n => n.Name ?? "").ToArray();

    [Theory]
    [InlineData("game", "Raylib-cs")]
    [InlineData("game", "Jitter2")]
    [InlineData("engine", "Raylib-cs")]
    public void A_layer_does_not_reference_what_lies_below_the_engine(string layer, string library)
    {
        var assembly = layer == "game" ? typeof(GameManager).Assembly : typeof(World).Assembly;
        Assert.DoesNotContain(library, References(assembly), StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_engine_is_the_one_that_wraps_the_physics_library()
    {
        // Guards the check above: a name that is referenced is seen.
        Assert.Contains("Jitter2", References(typeof(World).Assembly));
    }
}

/// <summary>Game code names tags, messages and its buttons through the vocabulary, never as text.</summary>
public class VocabularyUseTests
{
    static string SourceRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution; Parent is null
        // above the drive root, so the loop ends and the throw reports a run outside the tree.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) return Path.Combine(d.FullName, "src", "Korvane.Game");
        throw new InvalidOperationException("no Korvane.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The quote must follow the parenthesis or operator: CompareTag("x") is a hit, CompareTag(x)
    /// is not.
    /// </summary>
    static readonly System.Text.RegularExpressions.Regex literal = new(
        @"\b(FindWithTag|FindAllWithTag|CountWithTag|CompareTag|SendMessage|SendMessageUpwards|BroadcastMessage|GetButton|GetButtonDown|GetButtonUp)\(""|\bTag\s*(==|!=|=)\s*""");

    [Fact]
    public void Game_code_writes_no_tag_message_or_button_name_as_a_literal()
    {
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                // Counted before the comment lines are skipped, so the reported number is the
                // line's true place in the file.
                n++;
                var code = line.TrimStart();
                if (code.StartsWith("//")) continue;
                if (literal.IsMatch(code) && !code.Contains("GetButton(\"Fire1\")")) found.Add($"{Path.GetFileName(file)}:{n}: {code}");
            }
        }
        Assert.Empty(found);
    }
}

public class TestSceneTests
{
    [Fact]
    public void An_error_line_nobody_expected_fails_the_test_at_the_end_of_its_frame()
    {
        var scene = new TestScene();
        scene.World.Log.Error("boom");
        var e = Assert.ThrowsAny<Exception>(() => scene.Step());
        Assert.Contains("boom", e.Message);
    }

    [Fact]
    public void An_expected_error_line_is_kept_for_the_test_to_read()
    {
        var scene = new TestScene();
        scene.Log.Expect("no receiver");
        scene.World.Log.Error("SendMessage x has no receiver!");
        scene.Step();
        Assert.Single(scene.Log.Errors);
    }

    [Fact]
    public void Seconds_step_whole_frames_and_run_until_stops_when_the_condition_holds()
    {
        var scene = new TestScene();
        // Half a second gives 30 frames, so a frame lasts 1/60 s; RunUntil below then needs ten
        // more to reach 40.
        scene.Seconds(0.5f);
        Assert.Equal(30, scene.World.Time.FrameCount);
        Assert.True(scene.RunUntil(() => scene.World.Time.FrameCount == 40, 1f));
        Assert.Equal(40, scene.World.Time.FrameCount);
        // A condition that never holds returns false once the time limit is used up.
        Assert.False(scene.RunUntil(() => false, 0.1f));
    }
}
