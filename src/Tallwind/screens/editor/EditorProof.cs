using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// Whether the level as it stands has been cleared by its maker: a play-test from the level's start that
/// completes it keeps its run (as the in-game scene's <see cref="RunRecorder"/> recorded it) as the level's proof. The proof belongs to the level's identity, so any change to
/// the level leaves it "not cleared" until it is cleared again. A player's level keeps its proof beside its
/// file (<c>N.proof.json</c>, owner-only): written when the level on disk is the one cleared, removed when a
/// save writes a level it does not belong to.
/// </summary>
internal sealed class EditorProof : EditorPart
{
    public const string Cleared = "cleared by you";
    public const string NotCleared = "not cleared since the last change";

    /// <summary>Added to a player's level number for the file of its proof.</summary>
    public const string FileSuffix = ".proof.json";

    private string identity = "";

    public EditorProof(LevelEditorController editor)
        : base(editor)
    {
    }

    /// <summary>The identity of the level as it stands; "" when it is no level.</summary>
    public string identityNow => identity;

    /// <summary>Whether the level as it stands is the level the kept run cleared.</summary>
    public bool isCleared => session.proof is { } proof && identity.Length > 0 && proof.level == identity;

    /// <summary>"cleared by you" with the run's length, or "not cleared since the last change".</summary>
    public string StatusText() => isCleared && session.proof is { } proof
        ? $"{Cleared}, in {(proof.frames / 60.0).ToString("0.0", CultureInfo.InvariantCulture)} s ({proof.frames} frames)."
        : NotCleared + ".";

    /// <summary>The file of the proof of a player's level; null for a game's level, whose proof is kept only while the editor runs.</summary>
    public string? FileOf(EditedLevel level) => level.owner == LevelOwner.Mine
        ? Path.Combine(session.playerLevelsFolder, level.number.ToString(CultureInfo.InvariantCulture) + FileSuffix)
        : null;

    /// <summary>After every change: the identity of the level as it stands now.</summary>
    public void Changed()
    {
        try
        {
            identity = LevelIdentity.Of(manager.Capture(levelNumber));
        }
        catch (ArgumentException)
        {
            identity = ""; // a value no level file holds: no level to have cleared
        }
    }

    /// <summary>A level was opened: its kept proof, if it has one that reads.</summary>
    public void Opened()
    {
        session.proof = null;
        session.pendingClear = null;
        if (FileOf(session.edited) is not { } file || !File.Exists(file))
        {
            return;
        }
        if (!TryReadFile(file, out var text, out var problem) || !TryRead(text, out var proof, out problem))
        {
            engine.Log.Error($"The proof of {session.edited} in {file} is not used: {problem}");
            return;
        }
        session.proof = proof;
    }

    /// <summary>A play-test is back: a clear of the level it played, from its start, becomes the level's proof.</summary>
    public void BackFromPlayTest()
    {
        if (session.pendingClear is not { } clear)
        {
            return;
        }
        session.pendingClear = null;
        Changed();
        if (clear.levelIdentity != identity)
        {
            return;
        }
        session.proof = new LevelProof(clear.levelIdentity, clear.frames, clear.run);
        // Only beside the very level it cleared: a file written by hand holds the level in another form, another identity.
        var written = !editor.hasUnsavedChanges && FileOf(session.edited) is not null && IdentityOnDisk() == identity;
        if (written)
        {
            Write();
        }
        AfterSelection();
        Notify($"Cleared by you in {clear.frames} frames: the run is kept as the level's proof{(written || FileOf(session.edited) is null ? "" : " (beside the level when it is saved)")}.");
    }

    /// <summary>The level was saved: its proof is written beside it when it belongs to it, and removed when it does not.</summary>
    public void Saved()
    {
        Changed();
        if (FileOf(session.edited) is not { } file)
        {
            return;
        }
        if (isCleared)
        {
            Write();
            return;
        }
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, it names another level's identity and is never taken for this one's.
            engine.Log.Error($"The old proof of {session.edited} could not be removed from {file}: {e.Message}");
        }
    }

    // The identity of the level's file as it is on disk; "" when it cannot be read as a level.
    private string IdentityOnDisk()
    {
        try
        {
            return TryReadFile(session.FileOf(session.edited), out var text, out _) && LevelData.FromJson(text) is { } level ? LevelIdentity.Of(level) : "";
        }
        catch (Exception e) when (e is FormatException or ArgumentException or System.Text.Json.JsonException)
        {
            return "";
        }
    }

    // Only a regular file, and no more of it than a level may hold.
    private static bool TryReadFile(string file, out string text, out string problem)
    {
        text = "";
        try
        {
            using var stream = RegularFile.OpenForReading(file, out var notRegular);
            if (stream is null)
            {
                problem = $"it is {notRegular}, not a regular file.";
                return false;
            }
            var bytes = RegularFile.ReadAtMost(stream, LevelLimits.Game.MaxBytes, out var whole);
            text = Encoding.UTF8.GetString(bytes);
            problem = whole ? "" : "it is too large to be a proof.";
            return whole;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    private void Write()
    {
        if (session.proof is not { } proof || FileOf(session.edited) is not { } file)
        {
            return;
        }
        if (LevelManager.WriteFileAtomically(file, Encoding.UTF8.GetBytes(ToJson(proof)), ownerOnly: true) is { } problem)
        {
            Notify($"The proof of {session.edited} was not kept in {file}: {problem}");
        }
    }

    /// <summary>The proof's file: <c>{"level": identity, "frames": N, "run": {...}}</c>.</summary>
    public static string ToJson(LevelProof proof)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("level", proof.level);
            json.WriteNumber("frames", proof.frames);
            json.WritePropertyName("run");
            RunJson.Write(json, proof.run);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a proof's file; false with the reason for anything that is not one.</summary>
    public static bool TryRead(string text, out LevelProof proof, out string problem)
    {
        proof = null!;
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("level", out var level) || level.ValueKind != JsonValueKind.String || !LevelIdentity.IsIdentity(level.GetString())
                || !root.TryGetProperty("frames", out var frames) || !frames.TryGetInt32(out var count) || count < 0
                || !root.TryGetProperty("run", out var run))
            {
                problem = "it is not a proof: an object with a level identity, frames and a run.";
                return false;
            }
            if (!RunJson.TryRead(run, out var read, out problem))
            {
                return false;
            }
            proof = new LevelProof(level.GetString()!, count, read);
            return true;
        }
        catch (JsonException e)
        {
            problem = $"it is not JSON: {e.Message}";
            return false;
        }
    }
}

/// <summary>A level's proof of clear: the identity of the level cleared, the run that cleared it and its run frames.</summary>
public sealed record LevelProof(string level, int frames, Run run);
