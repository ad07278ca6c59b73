namespace Tallwind.Generation;

/// <summary>
/// Makes one course from one seed, around a run: the climb is chosen and played first, then bands of obstacles are
/// set across it at heights it passes, each laid in the first of its ways that the climb is known to pass and comes
/// close to, else the first it passes at all (the probe plays them all at once, once), and gems where the climb goes,
/// so the climb takes them all. The finish line then stands where the climb passes it. Nothing here is decided by the clock: the work is the same for every seed.
/// </summary>
internal static class CourseGenerator
{
    /// <summary>The climb keeps this far clear of every obstacle it passes.</summary>
    public const float SafeMargin = 0.25f;

    /// <summary>An obstacle that comes this close to the climb's contact circle counts as one the climb must get past.</summary>
    public const float NearMargin = 1.0f;

    private static readonly (string top, string bottom)[] Backgrounds =
    [
        ("2B2D6E", "12142E"), ("3A1F5C", "140B24"), ("0F3B4A", "06161C"), ("4A1D3B", "1A0A16"),
        ("1E3A5F", "0A1424"), ("1F4A2B", "0A1F10"), ("4A3A12", "1F1806"), ("4A1414", "1F0808"),
    ];

    private static readonly string[] Colors = ["FF3B5C", "FFB020", "FF5E3A", "3DDC97", "2EC4F1", "FFD23F", "FF7A00", "E83F6F", "7B61FF"];

    /// <summary>What one seed made, before the checks.</summary>
    public sealed record Course(LevelData level, List<ProofTap> proof, int bands, int laidBands, int closeBands, int nearObstacles, int kinds, int expectedFinishFrame);

    public static Course Make(ulong seed, int levelNumber, CancellationToken cancel)
    {
        var random = new SplitMix64(seed);
        var courseFrames = random.Between(2100, 2900);
        var climb = ClimbPath.Play(random, courseFrames, IngameManager.FinishLineAbove + 6f, cancel);
        var top = climb.At(courseFrames - 1).y;

        var bands = new List<Band>();
        var spacing = random.Range(4.6f, 5.4f);
        var kinds = KindOrder(random);
        var colors = random.Pick(PaletteChoices(random));
        for (var y = 8f; y <= top - 3f; y += spacing * random.Range(0.9f, 1.1f))
        {
            var f = climb.FirstAtOrAbove(y);
            var demand = 0.5f + (0.3f * (y / top)) + random.Range(-0.05f, 0.05f);
            var kind = kinds[bands.Count % kinds.Count];
            bands.Add(Band.Make(kind, random, y, climb.At(f).x, demand, colors[bands.Count % colors.Length]));
        }

        // Every way of every band goes on trial in one course; what one obstacle does never moves another.
        var trial = new LevelData();
        var owners = new List<(int band, int way)>();
        for (var b = 0; b < bands.Count; b++)
        {
            for (var w = 0; w < bands[b].ways.Count; w++)
            {
                foreach (var piece in bands[b].ways[w])
                {
                    Pieces.Add(trial, piece);
                }
            }
        }
        foreach (var piece in Pieces.InBuildOrder(trial))
        {
            owners.Add(Owner(bands, piece));
        }
        var (touched, near) = ClearanceProbe.Run(trial, climb, climb.Frames, SafeMargin, NearMargin, cancel);
        var blocked = new HashSet<(int, int)>();
        for (var i = 0; i < owners.Count; i++)
        {
            if (touched[i])
            {
                blocked.Add(owners[i]);
            }
        }

        var level = new LevelData { LevelNumber = levelNumber, NumberOfLifes = 5 };
        var background = random.Pick(Backgrounds);
        level.topBackgroundColorHex = background.top;
        level.bottomBackgroundColorHex = background.bottom;
        var laid = 0;
        var nearCount = 0;
        var kindsLaid = new HashSet<BandKind>();
        var nearOf = new Dictionary<ObstacleData, bool>(ReferenceEqualityComparer.Instance);
        foreach (var piece in Pieces.InBuildOrder(trial).Select((p, i) => (p, i)))
        {
            nearOf[piece.p] = near[piece.i];
        }
        var closeBands = 0;
        for (var b = 0; b < bands.Count; b++)
        {
            // Of the ways the climb passes, the first that comes close to it, so each band is one to get past.
            var chosen = -1;
            var close = false;
            for (var w = 0; w < bands[b].ways.Count && !close; w++)
            {
                if (blocked.Contains((b, w)))
                {
                    continue;
                }
                close = bands[b].ways[w].Any(p => nearOf[p]);
                chosen = chosen < 0 || close ? w : chosen;
            }
            if (chosen < 0)
            {
                continue;
            }
            foreach (var piece in bands[b].ways[chosen])
            {
                Pieces.Add(level, piece);
                nearCount += nearOf[piece] ? 1 : 0;
            }
            laid++;
            closeBands += close ? 1 : 0;
            kindsLaid.Add(bands[b].kind);
        }

        AddGems(random, level, climb, bands);

        // The finish line stands above the highest element, as the game places it; the climb goes on past it.
        var highest = 0f;
        foreach (var item in level.ListCollectableItemData)
        {
            highest = MathF.Max(highest, item.Position.y);
        }
        foreach (var piece in Pieces.InBuildOrder(level))
        {
            highest = MathF.Max(highest, piece.Position.y);
        }
        var finishY = highest + IngameManager.FinishLineAbove;
        var crossing = climb.FirstAtOrAbove(finishY - 0.5f - climb.Radius);
        var proof = new List<ProofTap>();
        foreach (var tap in climb.Taps)
        {
            if (crossing < 0 || tap.frame <= crossing)
            {
                proof.Add(tap);
            }
        }
        return new Course(level, proof, bands.Count, laid, closeBands, nearCount, kindsLaid.Count, crossing < 0 ? -1 : crossing + 1);
    }

    /// <summary>Gems a daily holds at most: more than the top bar's count has room for would not be shown whole.</summary>
    public const int MaxGems = 19;

    // Gems where the climb swings furthest from where it crossed the band below, so taking them is the way it goes;
    // a gem in most gaps between bands, spread evenly up the course when there are more gaps than gems.
    private static void AddGems(SplitMix64 random, LevelData level, ClimbPath climb, List<Band> bands)
    {
        var spots = new List<Vec2>();
        for (var b = 0; b < bands.Count; b++)
        {
            var low = b == 0 ? 3f : bands[b - 1].y + 1.4f;
            var high = bands[b].y - 1.4f;
            if (high - low < 0.5f)
            {
                continue;
            }
            var from = climb.FirstAtOrAbove(low);
            var to = climb.FirstAtOrAbove(high);
            if (from < 0 || to <= from)
            {
                continue;
            }
            var origin = climb.At(from).x;
            var best = from;
            for (var f = from; f <= to; f++)
            {
                if (MathF.Abs(climb.At(f).x - origin) > MathF.Abs(climb.At(best).x - origin))
                {
                    best = f;
                }
            }
            spots.Add(climb.At(best));
        }
        var count = Math.Min(spots.Count, random.Between(13, MaxGems));
        for (var i = 0; i < count; i++)
        {
            var p = spots[i * spots.Count / count];
            level.ListCollectableItemData.Add(new CollectableItemData { Position = new Vec3(ClimbPath.Round(p.x), ClimbPath.Round(p.y), 0f) });
        }
    }

    private static (int band, int way) Owner(List<Band> bands, ObstacleData piece)
    {
        for (var b = 0; b < bands.Count; b++)
        {
            for (var w = 0; w < bands[b].ways.Count; w++)
            {
                foreach (var p in bands[b].ways[w])
                {
                    if (ReferenceEquals(p, piece))
                    {
                        return (b, w);
                    }
                }
            }
        }
        throw new InvalidOperationException("An obstacle on trial belongs to no band.");
    }

    // Each run of five bands meets every kind once, in an order of its own, never the same kind twice running.
    private static List<BandKind> KindOrder(SplitMix64 random)
    {
        var order = new List<BandKind>();
        for (var round = 0; round < 20; round++)
        {
            var five = new[] { BandKind.Static, BandKind.Mover, BandKind.Rotator, BandKind.Scaler, BandKind.Scroller };
            for (var i = five.Length - 1; i > 0; i--)
            {
                var j = random.Below(i + 1);
                (five[i], five[j]) = (five[j], five[i]);
            }
            if (order.Count > 0 && order[^1] == five[0])
            {
                (five[0], five[^1]) = (five[^1], five[0]);
            }
            order.AddRange(five);
        }
        return order;
    }

    private static string[][] PaletteChoices(SplitMix64 random)
    {
        var choices = new string[4][];
        for (var c = 0; c < choices.Length; c++)
        {
            var colors = new string[3];
            for (var i = 0; i < colors.Length; i++)
            {
                colors[i] = random.Pick(Colors);
            }
            choices[c] = colors;
        }
        return choices;
    }
}
