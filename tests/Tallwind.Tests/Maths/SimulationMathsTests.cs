/*
 * Enforces the ban on system functions by running SystemMathsCalls.In twice. One test scans the
 * repository's simulation folders and expects no finding. The other scans a small temporary tree
 * with known calls and look-alikes, because a scanner that missed everything would also let the
 * first test pass.
 */
namespace Tallwind.Tests.Maths;

/// <summary>
/// The simulation takes its sines and the like from SimMath, never from the system's libraries, so a run plays
/// out alike on every system.
/// </summary>
public class SimulationMathsTests
{
    [Fact]
    public void No_simulation_source_calls_the_systems_transcendental_functions()
    {
        var root = SystemMathsCalls.RepositoryRoot();
        // A folder that was moved or renamed fails here by name, so the list can't quietly fall
        // behind the source tree.
        foreach (var folder in SystemMathsCalls.SimulationFolders)
        {
            Assert.True(Directory.Exists(Path.Combine(root, folder)), $"{folder} is gone: the list of simulation folders must follow it");
        }

        var calls = SystemMathsCalls.In(root, SystemMathsCalls.SimulationFolders);

        Assert.True(calls.Count == 0, "Use SimMath instead of the system's functions:\n" + string.Join("\n", calls));
    }

    [Fact]
    public void Each_call_of_a_system_function_is_named_by_file_and_line_and_nothing_else_is()
    {
        var root = Directory.CreateTempSubdirectory("tallwind-maths-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sim", "inner"));
            Directory.CreateDirectory(Path.Combine(root, "drawing"));
            File.WriteAllText(Path.Combine(root, "sim", "Curve.cs"), """
                using static System.MathF;
                public static class Curve
                {
                    // Math.Sin is not called here, nor in "MathF.Cos(t)".
                    public static float A(float t) => MathF.Sin(t) + (float)SimMath.Cos(t) + MathF.Sqrt(t);
                    public static double B(double t) =>
                        System.Math.Pow(t, 3.0) + global::System.Math.Atan2(t, 1.0) + Math.FusedMultiplyAdd(t, t, t);
                    public static float C(float t) => float.Exp(t) + Sin(t) + curve.Log(t);
                    private static readonly Func<double, double> log = Math.Log;
                    private static readonly Shape curve = new();
                }
                """);
            File.WriteAllText(Path.Combine(root, "sim", "inner", "Turn.cs"), """
                public static class Turn
                {
                    public static double Angle(double y, double x) => Math.Atan2(y, x) * (180.0 / Math.PI);
                }
                """);
            File.WriteAllText(Path.Combine(root, "drawing", "Wave.cs"), "public static class Wave { public static float At(float t) => MathF.Sin(t); }");

            var calls = SystemMathsCalls.In(root, ["sim"]);

            // Ordinal order puts "Curve.cs" before "inner", as upper case sorts first. Wave.cs
            // calls MathF.Sin but must be absent, because only "sim" was scanned.
            Assert.Equal(
                [
                    "sim/Curve.cs:1: using static System.MathF",
                    "sim/Curve.cs:5: MathF.Sin",
                    "sim/Curve.cs:7: Math.Pow",
                    "sim/Curve.cs:7: Math.Atan2",
                    "sim/Curve.cs:8: float.Exp",
                    "sim/Curve.cs:9: Math.Log",
                    "sim/inner/Turn.cs:3: Math.Atan2",
                ],
                calls);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
