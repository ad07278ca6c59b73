using System.Text;
using Tallwind.Platform;

namespace Tallwind.Tests.Level;

/// <summary>
/// Thousands of seeded mutations of the shipped levels: each is read or refused with a one-line reason,
/// never an exception of another kind, and what is read plays without a position or angle that is no number.
/// </summary>
[Slow]
public sealed class LevelReaderFuzzTests
{
    private const int MutantsPerLevel = 1200;

    // One in so many mutants that read is also played for a moment.
    private const int PlayEvery = 60;

    // Fragments a careless editor or a broken tool leaves in a level file.
    private static readonly string[] Fragments =
    [
        "\"\\ud800\"", "\"\\udc00\\ud800\"", "\\ud800", "\\u", "\"", "\\", "{", "}", "[", "]", ",", ":", "null", "true",
        "-", "0", "-0", "1e39", "-1e39", "1e-50", "3.4028235e38", "2147483647", "-2147483648", "9999999999", "NaN",
        "Infinity", "\n", "\t", "\uFEFF", "\u2028", "é", "😀", "\"x\":", "\"LerpType\":15", "\"ScrollType\":0",
        "\"NumberOfLifes\":2147483647", "\"MovingTime\":0", "\"RotatingSpeed\":0", "\"ScalingTime\":0",
    ];

    [Theory]
    [MemberData(nameof(LevelDataJsonTests.ShippedLevels), MemberType = typeof(LevelDataJsonTests))]
    public void A_mutated_level_is_read_or_refused_with_one_line_and_never_crashes(int level)
    {
        var original = GameResources.Packaged().LoadText($"Levels/{level}")!;
        var random = new Random(level * 7919);
        var read = 0;
        for (var i = 0; i < MutantsPerLevel; i++)
        {
            var text = Mutate(original, random);
            LevelData? data;
            try
            {
                data = LevelData.FromJson(text);
            }
            catch (FormatException e)
            {
                Assert.True(IsOneShortLine(e.Message), $"Mutant {i} of level {level}: the reason is not one short line: {Cut(e.Message)}");
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"Mutant {i} of level {level} crashed the reader with {e.GetType().Name}: {e.Message}\n{Cut(text)}");
                throw;
            }

            if (data is null)
            {
                continue;
            }
            read++;
            // What was read writes back, since every float read is finite.
            Assert.Equal(data.ToJson(), LevelData.FromJson(data.ToJson())!.ToJson());
            if (read % PlayEvery == 0)
            {
                PlayBriefly(text, $"mutant {i} of level {level}");
            }
        }
        Assert.InRange(read, 1, MutantsPerLevel - 1);
    }

    // A few mutations of the kinds a fuzzer finds first: flipped characters, fragments put in, ranges cut or doubled.
    private static string Mutate(string text, Random random)
    {
        var s = new StringBuilder(text);
        var edits = 1 + random.Next(3);
        for (var e = 0; e < edits && s.Length > 0; e++)
        {
            var at = random.Next(s.Length);
            switch (random.Next(5))
            {
                case 0:
                    s[at] = (char)random.Next(32, 127);
                    break;
                case 1:
                    s.Insert(at, Fragments[random.Next(Fragments.Length)]);
                    break;
                case 2:
                    s.Remove(at, Math.Min(s.Length - at, 1 + random.Next(12)));
                    break;
                case 3:
                    var length = Math.Min(s.Length - at, 1 + random.Next(40));
                    s.Insert(random.Next(s.Length), s.ToString(at, length));
                    break;
                default:
                    // A number replaced by a fragment keeps the structure, so the reader gets deep into the level.
                    var digit = IndexOfDigit(s, at);
                    if (digit >= 0)
                    {
                        s.Remove(digit, 1).Insert(digit, Fragments[random.Next(Fragments.Length)]);
                    }
                    break;
            }
        }
        return s.ToString();
    }

    private static int IndexOfDigit(StringBuilder s, int from)
    {
        for (var i = from; i < s.Length; i++)
        {
            if (char.IsAsciiDigit(s[i]))
            {
                return i;
            }
        }
        return -1;
    }

    // Half a second of play with the player climbing: every obstacle part keeps a position, angle and scale that are numbers.
    private static void PlayBriefly(string text, string what)
    {
        var taps = new List<Tap> { new(0, 0f), new(15, 1f) };
        var simulation = new GameSimulation(new SimulationOptions(text, taps, 30, 1.0 / 60.0, new MemoryKeyValueStore(), null));
        simulation.Run();
        var identifiers = new List<ObstacleIdentifier>();
        simulation.Engine.FindAll(identifiers);
        var parts = new List<Transform>();
        foreach (var identifier in identifiers)
        {
            parts.Clear();
            identifier.gameObject.GetComponentsInChildren(parts, includeInactive: true);
            foreach (var part in parts)
            {
                var p = part.position;
                var a = part.eulerAngles;
                var k = part.localScale;
                Assert.True(
                    float.IsFinite(p.x + p.y + p.z + a.x + a.y + a.z + k.x + k.y + k.z),
                    $"{what}: {part.gameObject.name} stands at {p}, {a}, {k}.");
            }
        }
    }

    private static bool IsOneShortLine(string reason) =>
        reason.Length is > 0 and <= 400 && reason.IndexOfAny(['\r', '\n', '\u2028', '\u2029']) < 0;

    private static string Cut(string text) => text.Length <= 300 ? text : text[..300] + "...";
}
