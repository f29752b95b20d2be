/*
 * Runs the bench command inside the test process through Program.Run, with writers in place of the
 * console, and checks the exit code and what was printed. Json turns a --json run into an element
 * the tests query by field name, and the two field lists name what the store and sim cases must
 * report. The frame case is the exception and starts a child process, so that its real standard
 * output can be read.
 */
using System.Text.Json;
using Vyzhit.Bench;
using Vyzhit.Tests.Scripting;

namespace Vyzhit.Tests.Bench;

/// <summary>
/// `vyzhit bench` through the program's entry point: the cases run and report their fields. The figures themselves
/// are measurements and are never checked here; only what follows from the arguments is.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class BenchCommandTests
{
    /// <summary>
    /// The environment lookup answers only for DISPLAY and gives null for other names. With the
    /// default null the command sees no display, whatever the machine running the tests has, which
    /// is what the refused frame row relies on.
    /// </summary>
    private static (int code, string output, string errors) Vyzhit(string[] args, string? display = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors, name => name == "DISPLAY" ? display : null);
        return (code, output.ToString(), errors.ToString());
    }

    private static JsonElement Json(string output)
    {
        // Empty entries are dropped and the rest trimmed, so the closing line break and any
        // carriage return do not count as a second line.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines); // one JSON object, nothing else on standard output
        // Clone copies the element out of the JsonDocument, so the caller can keep it without
        // holding on to the document.
        return JsonDocument.Parse(lines[0]).RootElement.Clone();
    }

    /// <summary>
    /// Each of these must be above zero, the two ratios included. GetProperty throws for a missing
    /// name, so renaming a field in the report means renaming it here.
    /// </summary>
    private static readonly string[] StoreFields =
    [
        "one_key_flush_ms_median", "one_key_flush_ms_p99", "fence_34_keys_flush_ms_median", "fence_34_keys_flush_ms_p99",
        "sqlite_one_key_ms_median", "sqlite_one_key_ms_p99", "sqlite_fence_34_keys_ms_median", "sqlite_fence_34_keys_ms_p99",
        "sqlite_to_store_one_key", "sqlite_to_store_fence",
    ];

    /// <summary>
    /// Used for both forms of the sim report, the JSON and the table. Only the presence of a number
    /// is checked, so a zero is accepted here, unlike in the store fields.
    /// </summary>
    private static readonly string[] SimFields =
    [
        "steps_per_wall_second", "real_time_multiple", "step_us_median", "step_us_p99", "step_us_max",
        "step_bytes_steady", "frame_us_median", "frame_us_p99", "frame_bytes_steady", "peak_working_set",
    ];

    [Fact]
    public void Store_reports_both_save_patterns_against_sqlite_over_a_full_profile()
    {
        var (code, output, errors) = Vyzhit(["bench", "store", "--rounds", "20", "--json"]);
        Assert.True(code == 0, errors);
        var json = Json(output);
        Assert.Equal("store", json.GetProperty("bench").GetString());
        Assert.Equal(20, json.GetProperty("rounds").GetInt32());
        // This count does not come from the arguments. It is pinned, so it has to be changed along
        // with the set of keys the benchmark stores.
        Assert.Equal(114, json.GetProperty("keys_in_store").GetInt32());
        foreach (var field in StoreFields)
            Assert.True(json.GetProperty(field).GetDouble() > 0, field);
        Assert.Empty(json.GetProperty("notes").EnumerateArray()); // no flush error reported
    }

    [Fact]
    public void Sim_plays_the_asked_span_in_fixed_steps_with_the_asked_crowd_from_the_scene_templates()
    {
        var (code, output, errors) = Vyzhit(["bench", "sim", "--seconds", "2", "--zombies", "2", "--seed", "5", "--json"]);
        Assert.True(code == 0, errors);
        var json = Json(output);
        Assert.Equal("sim", json.GetProperty("bench").GetString());
        Assert.Equal("openworld", json.GetProperty("scene").GetString());
        Assert.Equal(100, json.GetProperty("fixed_steps").GetInt32()); // 2 s of 0.02 s steps
        Assert.Equal(2.0, json.GetProperty("game_seconds").GetDouble(), 3);
        Assert.Equal(2, json.GetProperty("zombies_requested").GetInt32());
        Assert.True(json.GetProperty("zombie_templates").GetInt32() > 0, "the open world has zombie templates");
        // Both zombies must still be there at the end, otherwise the figures would describe a
        // lighter load than the one asked for.
        Assert.Equal(2, json.GetProperty("zombies_alive_at_end").GetInt32());
        Assert.Equal(0, json.GetProperty("paused_frames").GetInt32());
        Assert.True(json.GetProperty("route_walked").GetDouble() > 0.5, "the player walks the route");
        foreach (var field in SimFields)
            Assert.Equal(JsonValueKind.Number, json.GetProperty(field).ValueKind);
    }

    [Fact]
    public async Task Frame_with_json_prints_nothing_but_the_json_object_even_when_the_libraries_warn()
    {
        // The window and the sound card belong to a process of their own: the graphics and sound library prints from
        // native code (here: no sound device under the virtual display), which only a child's standard output shows.
        if (!Program.HasDisplay(Environment.GetEnvironmentVariable)) return;
        var psi = LoadBench.ChildStart();
        Assert.NotNull(psi);
        foreach (var a in new[] { "bench", "frame", "--frames", "3", "--zombies", "1", "--json" }) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var child = System.Diagnostics.Process.Start(psi)!;
        // Reading the error stream starts before the output is awaited. If it were read only
        // afterwards, a child that filled the error pipe would block and neither side would
        // finish.
        var errors = child.StandardError.ReadToEndAsync();
        var output = await child.StandardOutput.ReadToEndAsync();
        // The exit code can be read only once the child has ended; the end of its output alone
        // does not guarantee that.
        await child.WaitForExitAsync();
        Assert.True(child.ExitCode == 0, await errors);
        var json = Json(output);
        Assert.Equal("frame", json.GetProperty("bench").GetString());
        Assert.Equal(3, json.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Sim_prints_a_table_with_budgets_by_default()
    {
        var (code, output, errors) = Vyzhit(["bench", "sim", "--seconds", "0.5", "--zombies", "1"]);
        Assert.True(code == 0, errors);
        Assert.StartsWith("bench sim", output);
        // The two spaces before and the one after match the whole name in the table, so a longer
        // name that merely contains it does not pass.
        foreach (var field in SimFields) Assert.Contains("  " + field + " ", output);
        Assert.Contains("(budget >= 200x)", output);
    }

    [Theory]
    [InlineData(new[] { "bench" }, 2, "usage: vyzhit bench")]
    [InlineData(new[] { "bench", "warp" }, 2, "no benchmark 'warp'")]
    [InlineData(new[] { "bench", "sim", "--zombies", "many" }, 2, "--zombies: bad value 'many'")]
    [InlineData(new[] { "bench", "sim", "--seconds", "0" }, 2, "--seconds: bad value '0'")]
    [InlineData(new[] { "bench", "store", "--zombies", "3" }, 2, "unknown option --zombies")]
    [InlineData(new[] { "bench", "sim", "--json=1" }, 2, "--json takes no value")]
    [InlineData(new[] { "bench", "frame" }, 1, "no display")]
    public void Refused_command_lines_say_why_and_run_nothing(string[] args, int expected, string message)
    {
        // Exit code 2 means the command line itself was refused. The frame row gives 1, because
        // its command line is good and only the display is lacking.
        var (code, output, errors) = Vyzhit(args);
        Assert.Equal(expected, code);
        Assert.Contains(message, errors);
        // The sim table opens with "bench sim", so finding no "bench " in the output shows that no
        // report was printed. The usage text goes to the error writer and does not disturb this.
        Assert.DoesNotContain("bench ", output);
    }
}
