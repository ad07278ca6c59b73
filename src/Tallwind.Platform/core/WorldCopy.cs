using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tallwind.Platform;

/// <summary>
/// Marks a type whose instances never change once made (pictures, sounds, sprites, waits): copied worlds go on
/// using the same instances as their source.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SharedByCopiesAttribute : Attribute
{
}

/// <summary>
/// A running world held still at one frame: everything reachable from a root (a host, its engine, scenes,
/// components, their timed sequences part-way through, waits, delayed calls, the store) copied with the same
/// references between the copies. Worlds made from it play on from that frame exactly as the world it was taken
/// from would have. The timed sequences are compiler-made objects whose state lives in fields, so they are
/// copied like any other object.
///
/// What the process shares, a copy shares: objects reachable from static fields (the content's templates,
/// sprites and tables, which every world uses already), strings, reflection objects, the runtime's comparers,
/// and types marked <see cref="SharedByCopiesAttribute"/>. What cannot be copied faithfully is refused with
/// <see cref="NotSupportedException"/>: native handles and pointers, threads, tasks, wait handles, and hash
/// tables keyed by object identity (a copied key would hash elsewhere).
///
/// Take it between frames, on the thread of the world taken. The snapshot itself never runs: any number of
/// threads may make copies of it at once, and each copy is a world of its own.
/// </summary>
public sealed class WorldSnapshot<T>
    where T : class
{
    private readonly object[] held;
    private readonly WorldCopier.Plan[] plans;
    private readonly int[] references;
    private readonly int[] firstReference;
    private readonly object[] shared;
    private int[]? sizes;
    private bool given;

    private WorldSnapshot(WorldCopier taken, int[]? spare)
    {
        held = [.. taken.made];
        plans = [.. taken.plans];
        // The record of references is the one array large enough for the collector's large-object heap, which only
        // a full collection frees: a spent snapshot's is used again when it is long enough.
        var count = taken.references.Count;
        references = spare is { } s && s.Length >= count ? s : new int[count + (count / 8)];
        CollectionsMarshal.AsSpan(taken.references).CopyTo(references);
        firstReference = [.. taken.firstReference];
        shared = [.. taken.sharedList];
    }

    /// <summary>Objects the snapshot holds, and each copy makes.</summary>
    public int objectCount => held.Length;

    /// <summary>
    /// Holds the world of <paramref name="root"/> as it stands now. A snapshot no longer needed may be given in
    /// <paramref name="recycle"/>: its objects are used again where they fit, which spares making them and the
    /// collector's work; it is then spent, and copying it or putting a copy of it back is refused.
    /// </summary>
    public static WorldSnapshot<T> Take(T root, WorldSnapshot<T>? recycle = null)
    {
        var spent = recycle?.Give();
        var copier = WorldCopier.ForTaking(spent is { } r ? (r.made, r.plans) : null);
        try
        {
            copier.Take(root);
            return new WorldSnapshot<T>(copier, spent?.references);
        }
        finally
        {
            copier.Done();
        }
    }

    /// <summary>
    /// A new world at the snapshot's frame. A copy no longer needed may be given in <paramref name="reuse"/>:
    /// its objects are used again where they fit; it is then spent, and putting it back is refused.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public WorldCopy<T> Copy(WorldCopy<T>? reuse = null)
    {
        Live();
        var made = new object[held.Length];
        var old = reuse?.Give();
        var fitted = old is { } o ? new WorldCopier.Fitting(o.made, o.plans) : null;
        var (again, from) = WorldCopier.Scratch(held.Length);
        for (var i = 0; i < held.Length; i++)
        {
            if (fitted?.Fit(i, plans[i], held[i]) is { } fit)
            {
                made[i] = fit;
                again[i] = true;
                from[i] = fitted.fitAt;
            }
            else
            {
                made[i] = held[i] is Array array ? array.Clone() : WorldCopier.ShallowCopy(held[i]);
            }
        }
        Point(made, again);
        var sizes = Sizes();
        var pristine = new object?[held.Length];
        for (var i = 0; i < held.Length; i++)
        {
            if (sizes[i] == 0)
            {
                continue;
            }
            if (again[i] && old!.Value.pristine[from[i]] is { } keep)
            {
                WorldCopier.Restore(keep, made[i], plans[i]);
                pristine[i] = keep;
            }
            else
            {
                pristine[i] = made[i] is Array array ? array.Clone() : WorldCopier.ShallowCopy(made[i]);
            }
        }
        return new WorldCopy<T>(this, made, plans, pristine, sizes);
    }

    // What a rewind compares of each object: the bytes of its fields, minus the bytes of an item for an array, or 0
    // for nothing (what never changes in place, or has no fields). The same for every copy, so found once.
    private int[] Sizes()
    {
        if (Volatile.Read(ref sizes) is { } known)
        {
            return known;
        }
        var found = new int[held.Length];
        for (var i = 0; i < held.Length; i++)
        {
            if (plans[i].rewinds)
            {
                plans[i].Measure(held[i]);
                found[i] = plans[i].itemBytes > 0 ? -plans[i].itemBytes : plans[i].bytes;
            }
        }
        return Interlocked.CompareExchange(ref sizes, found, null) ?? found;
    }

    /// <summary>
    /// Puts the objects of <paramref name="made"/> as the snapshot holds them, their references to the copies:
    /// all of them for a rewind (null), else a new copy's, of which those marked were used again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Point(object[] made, bool[]? again)
    {
        Live();
        var rewind = again is null;
        var replay = new WorldCopier(made, references, shared);
        for (var i = 0; i < made.Length; i++)
        {
            var plan = plans[i];
            if (rewind)
            {
                if (!plan.rewinds)
                {
                    continue;
                }
                plan.copyInto?.Invoke(held[i], made[i]);
            }
            else if (again![i])
            {
                plan.copyInto?.Invoke(held[i], made[i]);
            }
            if (plan.fix is { } fix)
            {
                replay.next = firstReference[i];
                fix(made[i], replay);
            }
        }
    }

    private (object[] made, WorldCopier.Plan[] plans, int[] references) Give()
    {
        Live();
        given = true;
        return (held, plans, references);
    }

    /// <summary>Puts every object of a copy back as the snapshot holds it, pointing its references at the copies.</summary>
    internal void PointAll(object[] made) => Point(made, again: null);

    private void Live()
    {
        if (given)
        {
            throw new InvalidOperationException("This snapshot was given to another to be used again.");
        }
    }
}

/// <summary>A world made from a <see cref="WorldSnapshot{T}"/>, which can be put back to the snapshot's frame.</summary>
public sealed class WorldCopy<T>
    where T : class
{
    private readonly WorldSnapshot<T> snapshot;
    private readonly object[] made;
    private readonly WorldCopier.Plan[] plans;

    // Each object as it stood at the snapshot's frame, its references already to the copies (null for what never
    // changes in place): a rewind compares against these and puts back only what differs.
    private readonly object?[] pristine;

    // What a rewind compares of each object: the bytes of its fields, minus the bytes of an item for an array,
    // or 0 for nothing.
    private readonly int[] sizes;
    private readonly List<int> changed = new();
    private bool given;

    internal WorldCopy(WorldSnapshot<T> snapshot, object[] made, WorldCopier.Plan[] plans, object?[] pristine, int[] sizes)
    {
        this.snapshot = snapshot;
        this.made = made;
        this.plans = plans;
        this.pristine = pristine;
        this.sizes = sizes;
    }

    /// <summary>The copy of the snapshot's root.</summary>
    public T world => (T)made[0];

    /// <summary>
    /// Puts the world back to the snapshot's frame, in the same objects: cheaper than a new copy, and nothing of
    /// what it played since stays (objects it made meanwhile are no longer reached). Only the objects that
    /// changed are written.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rewind()
    {
        if (given)
        {
            throw new InvalidOperationException("This copy was given to another to be used again.");
        }
        // The objects are compared as bytes, references too: a collection that moved objects meanwhile could make
        // two different references look alike, so then every object is put back the long way.
        var collections = GC.CollectionCount(0);
        changed.Clear();
        for (var i = 0; i < made.Length; i++)
        {
            if (sizes[i] != 0 && !WorldCopier.Same(made[i], pristine[i]!, sizes[i]))
            {
                changed.Add(i);
            }
        }
        if (GC.CollectionCount(0) != collections)
        {
            snapshot.PointAll(made);
            return;
        }
        foreach (var i in changed)
        {
            WorldCopier.Restore(made[i], pristine[i]!, plans[i]);
        }
    }

    internal (object[] made, WorldCopier.Plan[] plans, object?[] pristine) Give()
    {
        given = true;
        return (made, plans, pristine);
    }
}

/// <summary>
/// Copies a world object by object: each is copied whole, then its references are pointed at the copies. Taking
/// a snapshot looks each reference up and records where it points; a copy or a rewind replays that record,
/// with no look-ups.
/// </summary>
internal sealed class WorldCopier
{
    public static readonly Func<object, object> ShallowCopy = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>),
        typeof(object).GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!);

    private static readonly MethodInfo MapMethod = typeof(WorldCopier).GetMethod(nameof(Map), BindingFlags.Instance | BindingFlags.Public)!;
    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();
    private static readonly object StaticsLock = new();
    private static readonly HashSet<Assembly> Walked = new();
    private static HashSet<object> processShared = new(ReferenceEqualityComparer.Instance);
    private static int assembliesSeen;

    // Taking: the copies in the order met, how each is copied, where each reference points, what is shared.
    public readonly List<object> made = new();
    public readonly List<Plan> plans = new();
    public readonly List<int> references = new();
    public readonly List<int> firstReference = new();
    public readonly List<object> sharedList = new();

    // Where each object met so far went: its index among the copies, or -2 - its index among the shared.
    private readonly IdentityCodes codes = new();
    private HashSet<object> shared = processShared;
    private Type? lastType;
    private Plan? lastPlan;

    // Replaying: the copies being pointed, and the record handed out in order.
    private readonly object[]? replayMade;
    private readonly int[]? replayReferences;
    private readonly object[]? replayShared;

    /// <summary>Where in the record the next reference is read.</summary>
    public int next;

    [ThreadStatic]
    private static WorldCopier? scratch;

    private Fitting? fitting;

    public WorldCopier()
    {
    }

    /// <summary>A copier that replays a snapshot's record into <paramref name="made"/>.</summary>
    public WorldCopier(object[] made, int[] references, object[] shared)
    {
        replayMade = made;
        replayReferences = references;
        replayShared = shared;
    }

    /// <summary>This thread's copier for taking a snapshot, its lists kept from the last (they grow to a world's size once).</summary>
    public static WorldCopier ForTaking((object[] made, Plan[] plans)? recycle)
    {
        var copier = scratch ?? new WorldCopier();
        scratch = null;
        copier.fitting = recycle is { } r ? new Fitting(r.made, r.plans) : null;
        return copier;
    }

    public void Done()
    {
        made.Clear();
        plans.Clear();
        references.Clear();
        firstReference.Clear();
        sharedList.Clear();
        codes.Clear();
        fitting = null;
        lastType = null;
        lastPlan = null;
        scratch = this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Take(object root)
    {
        shared = SharedOfProcess();
        Code(root);
        // Objects are pointed in the order they were met, which is the order a copy replays.
        for (var i = 0; i < made.Count; i++)
        {
            firstReference.Add(references.Count);
            plans[i].fix?.Invoke(made[i], this);
        }
    }

    /// <summary>Called by the pointing code for each reference: what it should point at in the copy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public object? Map(object? source)
    {
        if (replayReferences is { } record)
        {
            var at = record[next++];
            return at >= 0 ? replayMade![at] : at == -1 ? null : replayShared![-2 - at];
        }
        var code = Code(source);
        references.Add(code);
        return code >= 0 ? made[code] : code == -1 ? null : sharedList[-2 - code];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Code(object? source)
    {
        if (source is null)
        {
            return -1;
        }
        ref var code = ref codes.Find(source, out var met);
        if (met)
        {
            return code;
        }
        var type = source.GetType();
        Plan plan;
        if (ReferenceEquals(type, lastType))
        {
            plan = lastPlan!;
        }
        else
        {
            plan = Plans.GetOrAdd(type, static t => Plan.For(t));
            lastType = type;
            lastPlan = plan;
        }
        if (plan.kind == Kind.Share || shared.Contains(source))
        {
            code = -2 - sharedList.Count;
            sharedList.Add(source);
            return code;
        }
        if (plan.kind == Kind.Refuse)
        {
            code = -1;
            throw new NotSupportedException($"A world holding {type} cannot be copied: {plan.refusal}.");
        }
        code = made.Count;
        if (fitting?.Fit(code, plan, source) is { } fit)
        {
            plan.copyAll!(source, fit);
            made.Add(fit);
        }
        else
        {
            made.Add(source is Array array ? array.Clone() : ShallowCopy(source));
        }
        plans.Add(plan);
        return code;
    }

    [ThreadStatic]
    private static bool[]? againScratch;

    [ThreadStatic]
    private static int[]? fromScratch;

    /// <summary>This thread's scratch for a copy of <paramref name="count"/> objects: which were used again (all false), and from where.</summary>
    public static (bool[] again, int[] from) Scratch(int count)
    {
        if (againScratch is not { } again || again.Length < count)
        {
            againScratch = again = new bool[count + (count / 8)];
            fromScratch = new int[again.Length];
        }
        Array.Clear(again, 0, count);
        return (again, fromScratch!);
    }

    /// <summary>
    /// Whether two objects of one type hold the same bytes in their <paramref name="size"/> bytes of fields, or
    /// for arrays (a negative size, minus the bytes of an item) in every item.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Same(object a, object b, int size)
    {
        if (size < 0)
        {
            var length = Unsafe.As<Array>(a).Length * -size;
            return MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(Unsafe.As<Array>(a)), length)
                .SequenceEqual(MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(Unsafe.As<Array>(b)), length));
        }
        return MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<RawData>(a).data, size)
            .SequenceEqual(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<RawData>(b).data, size));
    }

    /// <summary>Sets every field (or item) of <paramref name="to"/> as <paramref name="from"/> holds it.</summary>
    public static void Restore(object to, object from, Plan plan)
    {
        if (plan.itemBytes > 0)
        {
            Array.Copy(Unsafe.As<Array>(from), Unsafe.As<Array>(to), Unsafe.As<Array>(from).Length);
        }
        else
        {
            plan.copyAll!(from, to);
        }
    }

    // What an object's fields start with, read past its type: the layout the runtime gives every object.
    private sealed class RawData
    {
        public byte data;
    }

    private delegate void FieldOffsets(object owner, ref byte start, int[] offsets);

    /// <summary>Bytes from an object's first field to the end of its last, found on an object of the type.</summary>
    private static int FieldBytes(Type type, object sample)
    {
        var fields = InstanceFields(type).ToArray();
        var method = new DynamicMethod("Offsets" + type.Name, null, [typeof(object), typeof(byte).MakeByRefType(), typeof(int[])], typeof(WorldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var k = 0; k < fields.Length; k++)
        {
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Ldc_I4, k);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldflda, fields[k]);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Sub);
            il.Emit(OpCodes.Conv_I4);
            il.Emit(OpCodes.Stelem_I4);
        }
        il.Emit(OpCodes.Ret);
        var offsets = new int[fields.Length];
        ((FieldOffsets)method.CreateDelegate(typeof(FieldOffsets)))(sample, ref Unsafe.As<RawData>(sample).data, offsets);
        var end = 0;
        for (var k = 0; k < fields.Length; k++)
        {
            end = Math.Max(end, offsets[k] + SizeOf(fields[k].FieldType));
        }
        return end;
    }

    private static int SizeOf(Type type) => type.IsValueType ? RuntimeHelpers.SizeOf(type.TypeHandle) : IntPtr.Size;

    /// <summary>
    /// Where each object met went, keyed by identity: an open table probed in line, which the taking of a snapshot
    /// asks once per reference (a dictionary with an identity comparer costs two interface calls a look-up).
    /// </summary>
    private sealed class IdentityCodes
    {
        private object?[] keys = new object?[1 << 12];
        private int[] values = new int[1 << 12];
        private int count;

        /// <summary>The code kept for <paramref name="key"/>; a new entry (to be set) when <paramref name="found"/> is false.</summary>
        public ref int Find(object key, out bool found)
        {
            if (2 * (count + 1) > keys.Length)
            {
                Grow();
            }
            var mask = keys.Length - 1;
            var at = Spread(RuntimeHelpers.GetHashCode(key)) & mask;
            while (true)
            {
                var held = keys[at];
                if (held is null)
                {
                    keys[at] = key;
                    count++;
                    found = false;
                    return ref values[at];
                }
                if (ReferenceEquals(held, key))
                {
                    found = true;
                    return ref values[at];
                }
                at = (at + 1) & mask;
            }
        }

        public void Clear()
        {
            if (count > 0)
            {
                Array.Clear(keys);
                count = 0;
            }
        }

        private static int Spread(int hash) => (int)((uint)hash * 0x9E3779B1u >> 7);

        private void Grow()
        {
            var oldKeys = keys;
            var oldValues = values;
            keys = new object?[oldKeys.Length * 2];
            values = new int[oldKeys.Length * 2];
            count = 0;
            for (var i = 0; i < oldKeys.Length; i++)
            {
                if (oldKeys[i] is { } key)
                {
                    Find(key, out _) = oldValues[i];
                }
            }
        }
    }

    /// <summary>
    /// Objects of a spent copy or snapshot, handed out again for objects of the same type (and arrays of the same
    /// length). Worlds of one level are much alike, met in much the same order: the one at the same place is
    /// tried first, then a few either side, following the shift where objects were made or dropped between them.
    /// </summary>
    internal sealed class Fitting
    {
        private const int Reach = 24;

        private readonly object[] old;
        private readonly Plan[] oldPlans;
        private readonly bool[] used;
        private int shift;

        /// <summary>Where among the old objects the last fit was found.</summary>
        public int fitAt;

        public Fitting(object[] old, Plan[] oldPlans)
        {
            this.old = old;
            this.oldPlans = oldPlans;
            used = new bool[old.Length];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public object? Fit(int at, Plan plan, object like)
        {
            // A delegate is never changed in place: it is made anew.
            if (!plan.rewinds)
            {
                return null;
            }
            var length = like is Array array ? array.Length : -1;
            var centre = at + shift;
            for (var d = 0; d <= Reach; d++)
            {
                if (Fits(centre + d, plan, length) is { } ahead)
                {
                    shift += d;
                    return ahead;
                }
                if (d > 0 && Fits(centre - d, plan, length) is { } behind)
                {
                    shift -= d;
                    return behind;
                }
            }
            return null;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private object? Fits(int i, Plan plan, int length)
        {
            if ((uint)i >= (uint)old.Length || used[i] || !ReferenceEquals(oldPlans[i], plan)
                || (length >= 0 && ((Array)old[i]).Length != length))
            {
                return null;
            }
            used[i] = true;
            fitAt = i;
            return old[i];
        }
    }

    /// <summary>
    /// Everything reachable from the static fields of the engine's assembly and of those built on it, found when
    /// a copy first meets the assembly loaded. What a static field comes to hold later is shared only when its
    /// type is marked.
    /// </summary>
    private static HashSet<object> SharedOfProcess()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == Volatile.Read(ref assembliesSeen))
        {
            return processShared;
        }
        lock (StaticsLock)
        {
            if (assemblies.Length == assembliesSeen)
            {
                return processShared;
            }
            var engine = typeof(WorldCopier).Assembly;
            var engineName = engine.GetName().Name;
            var fresh = assemblies.Where(a => !Walked.Contains(a)
                && (a == engine || a.GetReferencedAssemblies().Any(r => r.Name == engineName))).ToList();
            if (fresh.Count > 0)
            {
                var found = new HashSet<object>(processShared, ReferenceEqualityComparer.Instance);
                var pending = new Stack<object>();
                foreach (var assembly in fresh)
                {
                    Walked.Add(assembly);
                    PushStatics(assembly, pending);
                }
                while (pending.TryPop(out var next))
                {
                    // A world held by a static (a tool's, a test's) stays a world: the walk does not share it.
                    if (next is Engine or GameObject or Component || !found.Add(next))
                    {
                        continue;
                    }
                    Reach(next, pending);
                }
                processShared = found;
            }
            Volatile.Write(ref assembliesSeen, assemblies.Length);
            return processShared;
        }
    }

    private static void PushStatics(Assembly assembly, Stack<object> pending)
    {
        foreach (var type in LoadableTypes(assembly))
        {
            if (type.ContainsGenericParameters || type == typeof(WorldCopier))
            {
                continue;
            }
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.FieldType.IsPrimitive || field.FieldType.IsPointer || field.IsDefined(typeof(ThreadStaticAttribute)))
                {
                    continue;
                }
                object? value;
                try
                {
                    value = field.GetValue(null);
                }
                catch (Exception e) when (e is TypeInitializationException or TargetInvocationException or NotSupportedException or FieldAccessException)
                {
                    continue;
                }
                if (value is not null)
                {
                    pending.Push(value);
                }
            }
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    // The walk of what statics reach is done once, so it may be slow: plain reflection.
    private static void Reach(object o, Stack<object> pending)
    {
        var type = o.GetType();
        if (o is string || o is MemberInfo || type.IsPrimitive || type.IsEnum)
        {
            return;
        }
        if (o is Array array)
        {
            var element = type.GetElementType()!;
            if (!element.IsPrimitive && !element.IsEnum && !element.IsPointer)
            {
                foreach (var item in array)
                {
                    if (item is not null)
                    {
                        pending.Push(item);
                    }
                }
            }
            return;
        }
        ReachFields(o, type, pending);
    }

    private static void ReachFields(object o, Type type, Stack<object> pending)
    {
        foreach (var field in InstanceFields(type))
        {
            var t = field.FieldType;
            if (t.IsPrimitive || t.IsEnum || t.IsPointer || t.IsByRefLike)
            {
                continue;
            }
            var value = field.GetValue(o);
            if (value is null)
            {
                continue;
            }
            if (t.IsValueType)
            {
                ReachFields(value, t, pending);
            }
            else
            {
                pending.Push(value);
            }
        }
    }

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return field;
            }
        }
    }

    internal enum Kind
    {
        Copy,
        Share,
        Refuse,
    }

    /// <summary>
    /// How a type is copied: shared, refused, or copied whole and then its references pointed at the copies; and
    /// how a copy is put back to what it was copied from (what the pointing sets is left to it).
    /// </summary>
    internal sealed class Plan
    {
        public Kind kind;
        public string? refusal;
        public Action<object, WorldCopier>? fix;
        public Action<object, object>? copyInto;

        /// <summary>Copies every field, for an object used again as the copy of another.</summary>
        public Action<object, object>? copyAll;

        /// <summary>False for what never changes once made (a delegate): a rewind leaves it as the copy made it.</summary>
        public bool rewinds = true;

        /// <summary>For an array, the bytes of one item; else 0.</summary>
        public int itemBytes;

        /// <summary>For any other object, the bytes of its fields (known once <see cref="Measure"/> has seen one).</summary>
        public int bytes = -1;

        /// <summary>Learns the size of the type's objects from one of them.</summary>
        public void Measure(object sample)
        {
            if (Volatile.Read(ref measured))
            {
                return;
            }
            lock (this)
            {
                if (measured)
                {
                    return;
                }
                var type = sample.GetType();
                if (type.IsArray)
                {
                    itemBytes = SizeOf(type.GetElementType()!);
                }
                else
                {
                    bytes = type.IsValueType ? SizeOf(type) : FieldBytes(type, sample);
                }
                Volatile.Write(ref measured, true);
            }
        }

        private bool measured;

        public static Plan For(Type type)
        {
            if (IsShared(type))
            {
                return new Plan { kind = Kind.Share };
            }
            if (Refusal(type) is { } why)
            {
                return new Plan { kind = Kind.Refuse, refusal = why };
            }
            var isDelegate = typeof(Delegate).IsAssignableFrom(type);
            return new Plan
            {
                kind = Kind.Copy,
                fix = Fixer(type),
                copyInto = CopyInto(type, all: false),
                copyAll = isDelegate ? null : CopyInto(type, all: true),
                rewinds = !isDelegate,
            };
        }

        // What a rewind copies back: the fields the pointing does not set (or, with all, every field).
        private static Action<object, object>? CopyInto(Type type, bool all)
        {
            if (typeof(Delegate).IsAssignableFrom(type))
            {
                return null; // a delegate never changes; its target is pointed again
            }
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                if (!all && !element.IsValueType && MaySeeCopied(element) && type.GetArrayRank() == 1)
                {
                    return null; // every item is pointed again
                }
                return static (from, to) => Array.Copy((Array)from, (Array)to, ((Array)from).Length);
            }
            var method = new DynamicMethod((all ? "CopyAll" : "CopyInto") + type.Name, null, [typeof(object), typeof(object)], typeof(WorldCopier).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            if (type.IsValueType)
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Unbox, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Unbox, type);
                il.Emit(OpCodes.Cpobj, type);
            }
            else
            {
                var from = il.DeclareLocal(type);
                var to = il.DeclareLocal(type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Stloc, from);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Stloc, to);
                foreach (var field in InstanceFields(type))
                {
                    if (!all && !field.FieldType.IsValueType && NeedsFix(field.FieldType))
                    {
                        continue;
                    }
                    if (field.FieldType.IsValueType)
                    {
                        il.Emit(OpCodes.Ldloc, to);
                        il.Emit(OpCodes.Ldloc, from);
                        il.Emit(OpCodes.Ldfld, field);
                        il.Emit(OpCodes.Stfld, field);
                        continue;
                    }
                    var same = il.DefineLabel();
                    il.Emit(OpCodes.Ldloc, to);
                    il.Emit(OpCodes.Ldfld, field);
                    il.Emit(OpCodes.Ldloc, from);
                    il.Emit(OpCodes.Ldfld, field);
                    il.Emit(OpCodes.Beq, same);
                    il.Emit(OpCodes.Ldloc, to);
                    il.Emit(OpCodes.Ldloc, from);
                    il.Emit(OpCodes.Ldfld, field);
                    il.Emit(OpCodes.Stfld, field);
                    il.MarkLabel(same);
                }
            }
            il.Emit(OpCodes.Ret);
            return (Action<object, object>)method.CreateDelegate(typeof(Action<object, object>));
        }

        private static bool IsShared(Type type) =>
            type == typeof(string)
            || type.IsPrimitive
            || type.IsEnum
            || typeof(MemberInfo).IsAssignableFrom(type)
            || typeof(Assembly).IsAssignableFrom(type)
            || typeof(Module).IsAssignableFrom(type)
            || type.IsDefined(typeof(SharedByCopiesAttribute), inherit: false)
            // The runtime's comparers hold no state a world changes.
            || (type.Assembly == typeof(object).Assembly && (IsComparer(type) || type == typeof(object)));

        private static bool IsComparer(Type type) =>
            type.GetInterfaces().Any(i => i == typeof(IEqualityComparer) || i == typeof(IComparer)
                || (i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(IEqualityComparer<>) || i.GetGenericTypeDefinition() == typeof(IComparer<>))));

        private static string? Refusal(Type type)
        {
            if (typeof(Task).IsAssignableFrom(type) || typeof(Thread).IsAssignableFrom(type) || typeof(WaitHandle).IsAssignableFrom(type)
                || typeof(CancellationTokenSource).IsAssignableFrom(type) || typeof(Timer).IsAssignableFrom(type))
            {
                return "it runs outside the world's frames";
            }
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                if (element.IsPointer || element.IsFunctionPointer || element == typeof(IntPtr) || element == typeof(UIntPtr))
                {
                    return "its items are native pointers or handles";
                }
                return element.IsValueType && !element.IsPrimitive && !element.IsEnum ? Refusal(element) : null;
            }
            if (typeof(Delegate).IsAssignableFrom(type))
            {
                // A delegate is its target and its method: copied, it calls the same method on the copied target.
                return null;
            }
            foreach (var field in InstanceFields(type))
            {
                var t = field.FieldType;
                if (t.IsPointer || t.IsFunctionPointer || t == typeof(IntPtr) || t == typeof(UIntPtr))
                {
                    return $"its field {field.Name} is a native pointer or handle";
                }
                if (t.IsValueType && !t.IsPrimitive && !t.IsEnum && Refusal(t) is { } inner)
                {
                    return inner;
                }
            }
            if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(Dictionary<,>) || type.GetGenericTypeDefinition() == typeof(HashSet<>)))
            {
                var key = type.GetGenericArguments()[0];
                if (!HashesByValue(key))
                {
                    return $"its keys ({key.Name}) hash by identity, and a copied key would hash elsewhere";
                }
            }
            return null;
        }

        // Keys whose hash does not depend on which object holds the value, or that are never copied.
        private static bool HashesByValue(Type key) =>
            key == typeof(string) || key.IsPrimitive || key.IsEnum || key == typeof(Type)
            || (key.IsValueType && !RuntimeHelpers_IsReferenceOrContainsReferences(key))
            || key.IsDefined(typeof(SharedByCopiesAttribute), inherit: false);

        /// <summary>
        /// Code that points each reference of a copied object (in its fields, in struct fields within them, in
        /// the elements of an array) at its copy; null when the type holds no references to anything copied.
        /// </summary>
        private static Action<object, WorldCopier>? Fixer(Type type)
        {
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                if (type.GetArrayRank() != 1)
                {
                    return null; // the world holds no arrays of more than one dimension; they are copied flat
                }
                if (!element.IsValueType)
                {
                    return MaySeeCopied(element) ? FixReferences : null;
                }
                return NeedsFix(element) ? EmitArrayFixer(type, element) : null;
            }
            return InstanceFields(type).Any(f => NeedsFix(f.FieldType)) ? EmitObjectFixer(type) : null;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void FixReferences(object array, WorldCopier copy)
        {
            // Written through a plain reference: the copy of an item has the item's type, so the array's own
            // store check (it may be an array of a narrower type) would only cost time.
            var items = Unsafe.As<object?[]>(array);
            ref var first = ref MemoryMarshal.GetArrayDataReference(items);
            for (var i = 0; i < items.Length; i++)
            {
                ref var item = ref Unsafe.Add(ref first, i);
                var mapped = copy.Map(item);
                if (!ReferenceEquals(mapped, item))
                {
                    item = mapped;
                }
            }
        }

        private static bool MaySeeCopied(Type declared) => declared != typeof(string) && !(declared.IsSealed && IsShared(declared));

        private static bool NeedsFix(Type t) =>
            t.IsValueType
                ? !t.IsPrimitive && !t.IsEnum && !t.IsByRefLike && RuntimeHelpers_IsReferenceOrContainsReferences(t) && StructFields(t).Any(f => NeedsFix(f.FieldType))
                : !t.IsPointer && MaySeeCopied(t);

        private static IEnumerable<FieldInfo> StructFields(Type t) =>
            t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

        private static bool RuntimeHelpers_IsReferenceOrContainsReferences(Type t) =>
            (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(t).Invoke(null, null)!;

        private static Action<object, WorldCopier> EmitObjectFixer(Type type)
        {
            var method = new DynamicMethod("Fix" + type.Name, null, [typeof(object), typeof(WorldCopier)], typeof(WorldCopier).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            if (type.IsValueType)
            {
                // A boxed struct: its fields are fixed in the box.
                var box = il.DeclareLocal(type.MakeByRefType());
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Unbox, type);
                il.Emit(OpCodes.Stloc, box);
                EmitFields(il, type, InstanceFields(type), () => il.Emit(OpCodes.Ldloc, box));
            }
            else
            {
                var target = il.DeclareLocal(type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Stloc, target);
                EmitFields(il, type, InstanceFields(type), () => il.Emit(OpCodes.Ldloc, target));
            }
            il.Emit(OpCodes.Ret);
            return (Action<object, WorldCopier>)method.CreateDelegate(typeof(Action<object, WorldCopier>));
        }

        private static Action<object, WorldCopier> EmitArrayFixer(Type arrayType, Type element)
        {
            var method = new DynamicMethod("Fix" + element.Name + "Array", null, [typeof(object), typeof(WorldCopier)], typeof(WorldCopier).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var array = il.DeclareLocal(arrayType);
            var i = il.DeclareLocal(typeof(int));
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, arrayType);
            il.Emit(OpCodes.Stloc, array);
            il.Emit(OpCodes.Ldc_I4_0);
            il.Emit(OpCodes.Stloc, i);
            var test = il.DefineLabel();
            var body = il.DefineLabel();
            il.Emit(OpCodes.Br, test);
            il.MarkLabel(body);
            EmitFields(il, element, StructFields(element), () =>
            {
                il.Emit(OpCodes.Ldloc, array);
                il.Emit(OpCodes.Ldloc, i);
                il.Emit(OpCodes.Ldelema, element);
            });
            il.Emit(OpCodes.Ldloc, i);
            il.Emit(OpCodes.Ldc_I4_1);
            il.Emit(OpCodes.Add);
            il.Emit(OpCodes.Stloc, i);
            il.MarkLabel(test);
            il.Emit(OpCodes.Ldloc, i);
            il.Emit(OpCodes.Ldloc, array);
            il.Emit(OpCodes.Ldlen);
            il.Emit(OpCodes.Conv_I4);
            il.Emit(OpCodes.Blt, body);
            il.Emit(OpCodes.Ret);
            return (Action<object, WorldCopier>)method.CreateDelegate(typeof(Action<object, WorldCopier>));
        }

        // For each field that may hold a copied object: target.field = (T)copy.Map(target.field), going into struct fields.
        // For each field that may hold a copied object: target.field = (T)copy.Map(target.field), going into struct
        // fields. A reference already right is not written again: a rewind finds most of them so, and a write
        // into a long-lived object is work for the collector too.
        private static void EmitFields(ILGenerator il, Type owner, IEnumerable<FieldInfo> fields, Action loadTarget)
        {
            foreach (var field in fields)
            {
                var t = field.FieldType;
                if (!NeedsFix(t))
                {
                    continue;
                }
                if (t.IsValueType)
                {
                    EmitFields(il, t, StructFields(t), () =>
                    {
                        loadTarget();
                        il.Emit(OpCodes.Ldflda, field);
                    });
                    continue;
                }
                var held = il.DeclareLocal(typeof(object));
                var mapped = il.DeclareLocal(typeof(object));
                var same = il.DefineLabel();
                loadTarget();
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Stloc, held);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Ldloc, held);
                il.Emit(OpCodes.Call, MapMethod);
                il.Emit(OpCodes.Stloc, mapped);
                il.Emit(OpCodes.Ldloc, mapped);
                il.Emit(OpCodes.Ldloc, held);
                il.Emit(OpCodes.Beq, same);
                loadTarget();
                il.Emit(OpCodes.Ldloc, mapped);
                if (t != typeof(object))
                {
                    il.Emit(OpCodes.Castclass, t);
                }
                il.Emit(OpCodes.Stfld, field);
                il.MarkLabel(same);
            }
        }
    }
}
