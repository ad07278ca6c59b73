using System.Globalization;
using Tarnix;

/// <summary>
/// The fields the level editor's panel shows and what typing into them sets: the selected object's record
/// fields (an item's position), and the level's lives and background colours. A value is checked before it
/// changes anything; one refused says why and changes nothing.
/// </summary>
internal sealed class EditorFields : EditorPart
{
    public EditorFields(LevelEditorController editor)
        : base(editor)
    {
    }

    /// <summary>What the selection is, for the panel's title.</summary>
    public string SelectionTitle()
    {
        if (selection.Count == 0)
        {
            return "Nothing selected";
        }
        if (selection.Count > 1)
        {
            return $"{selection.Count} selected";
        }
        return selection[0].GetComponent<ObstacleIdentifier>() is { } identifier && ObstacleKinds.Of(identifier.obstacleType) is { } kind
            ? $"{kind.Name} {identifier.obstacleID}"
            : "collectable item";
    }

    /// <summary>The selected object's fields and their values, as the panel shows them.</summary>
    public List<(string name, string value)> SelectedFields()
    {
        var fields = new List<(string, string)>();
        if (selection.Count != 1)
        {
            return fields;
        }
        var go = selection[0];
        if (go.GetComponent<ObstacleIdentifier>() is { } identifier && ObstacleKinds.Of(identifier.obstacleType) is { } kind && kind.Capture(identifier) is { } data)
        {
            for (var f = 0; f < kind.FieldNames.Count; f++)
            {
                fields.Add((kind.FieldNames[f], kind.FieldText(data, f)));
            }
        }
        else if (go.GetComponent<CollectableItemController>() is not null)
        {
            var p = go.transform.position;
            fields.Add((nameof(CollectableItemData.Position), Invariant(p.x) + ", " + Invariant(p.y) + ", " + Invariant(p.z)));
        }
        return fields;
    }

    /// <summary>Sets one field of the selected object from typed text; false with the reason shown when the text is refused.</summary>
    public bool SetField(string name, string text)
    {
        if (selection.Count != 1)
        {
            return false;
        }
        var go = selection[0];
        string problem = "";
        var ok = false;
        if (go.GetComponent<ObstacleIdentifier>() is { } identifier && ObstacleKinds.Of(identifier.obstacleType) is { } kind && kind.Capture(identifier) is { } data)
        {
            var field = IndexOf(kind.FieldNames, name);
            if (field < 0)
            {
                return false;
            }
            ok = kind.TrySetField(data, field, text, out problem);
            if (ok)
            {
                Change($"{name} set.", () => kind.SetUp(go, data));
            }
        }
        else if (go.GetComponent<CollectableItemController>() is not null && name == nameof(CollectableItemData.Position))
        {
            ok = ParseVector3(text) is { } p;
            problem = ok ? "" : "Position takes three numbers x, y, z.";
            if (ok)
            {
                Change("Position set.", () => go.transform.position = ParseVector3(text)!.Value);
            }
        }
        if (!ok)
        {
            Notify(problem + LevelEditorController.RefusedHint);
        }
        return ok;
    }

    /// <summary>Sets the level's lives from typed text: a whole number from 1.</summary>
    public bool SetLives(string text)
    {
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var lives) || lives < 1)
        {
            Notify("Lives take a whole number from 1." + LevelEditorController.RefusedHint);
            return false;
        }
        Change("Lives set.", () => manager.numberOfLifes = lives);
        return true;
    }

    /// <summary>Sets the top or bottom background colour from six hexadecimal digits.</summary>
    public bool SetBackground(bool top, string text)
    {
        if (text.Trim() is not { Length: 6 } hex || !Utilities.TryHexToColor(hex, out ColorRGBA color))
        {
            Notify("A colour is six hexadecimal digits RRGGBB." + LevelEditorController.RefusedHint);
            return false;
        }
        Change("Background set.", () =>
        {
            if (top)
            {
                manager.topBackgroundColor = color;
            }
            else
            {
                manager.bottomBackgroundColor = color;
            }
        });
        return true;
    }

    /// <summary>A number as a field shows it: exactly, whatever the culture.</summary>
    public static string Invariant(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Two numbers x, y as a field holds them; null for anything else.</summary>
    public static Vec2? ParseVector(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        return parts.Length == 2 && Float(parts[0]) is { } x && Float(parts[1]) is { } y ? new Vec2(x, y) : null;
    }

    private static Vec3? ParseVector3(string text)
    {
        var parts = text.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return parts.Length == 3 && Float(parts[0]) is { } x && Float(parts[1]) is { } y && Float(parts[2]) is { } z ? new Vec3(x, y, z) : null;
    }

    private static float? Float(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }
}
