using System.Text.Json;

namespace SnakeArena.Desktop.Tests;

/// <summary>The collector settings the game ships with, as the built program's runtime reads them.</summary>
public sealed class RuntimeSettingsTests
{
    [Theory]
    // Tables up to 1 MiB die young with their scene instead of filling the large-object heap.
    [InlineData("System.GC.LOHThreshold", "1048576")]
    // Batch mode: no full collection merely because time has passed since the last one.
    [InlineData("System.GC.Concurrent", "false")]
    public void The_program_beside_the_tests_runs_with_the_games_collector_settings(string name, string value)
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "SnakeArena.runtimeconfig.json")));
        var properties = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");

        Assert.True(properties.TryGetProperty(name, out var setting), $"SnakeArena.runtimeconfig.json carries no {name}.");
        Assert.Equal(value, setting.ToString().ToLowerInvariant());
    }
}
