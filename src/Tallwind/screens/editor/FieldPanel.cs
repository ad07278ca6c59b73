/// <summary>
/// The editor's panel of fields: the selected object's record fields, then the level's number, lives and
/// background colours. A value typed and confirmed with Enter is checked; one refused stays in its field,
/// marked, and changes nothing.
/// </summary>
public sealed class FieldPanel : Component
{
    public static readonly ColorRGBA Refused = new(1f, 0.4f, 0.4f, 1f);
    public static readonly ColorRGBA Accepted = new(0.7f, 0.74f, 0.86f, 1f);

    public Text? titleText;
    public readonly List<(Text label, InputField field)> objectRows = new();
    public InputField? levelField;
    public InputField? livesField;
    public InputField? topColourField;
    public InputField? bottomColourField;

    private readonly List<string> rowNames = new();
    private LevelEditorController? editor;

    /// <summary>Shows the editor's selection and level in the fields.</summary>
    public void Show(LevelEditorController shown)
    {
        editor = shown;
        if (titleText is not null)
        {
            titleText.text = shown.SelectionTitle();
        }
        var fields = shown.SelectedFields();
        rowNames.Clear();
        for (var i = 0; i < objectRows.Count; i++)
        {
            var (label, field) = objectRows[i];
            var used = i < fields.Count;
            label.gameObject.SetActive(used);
            field.gameObject.SetActive(used);
            rowNames.Add(used ? fields[i].name : "");
            if (used)
            {
                label.text = fields[i].name;
                label.color = Accepted;
                field.text = fields[i].value;
            }
        }
        Put(levelField, shown.levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Put(livesField, shown.manager.numberOfLifes.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Put(topColourField, Tarnix.Utilities.ColorToHex(shown.manager.topBackgroundColor));
        Put(bottomColourField, Tarnix.Utilities.ColorToHex(shown.manager.bottomBackgroundColor));
    }

    /// <summary>The value typed in object row <paramref name="row"/> was confirmed.</summary>
    public void ObjectRowEdited(int row, string text)
    {
        if (editor is not null && row < rowNames.Count && rowNames[row].Length > 0 && !editor.SetField(rowNames[row], text))
        {
            objectRows[row].label.color = Refused;
        }
    }

    public void LevelEdited(string text)
    {
        if (editor is null)
        {
            return;
        }
        if (int.TryParse(text.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            editor.Load(number);
        }
        else
        {
            editor.Load(0);
        }
    }

    /// <summary>The level number typed in the level field, or the edited one when it holds none.</summary>
    public int TypedLevel() =>
        int.TryParse(levelField?.text.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : editor?.levelNumber ?? 1;

    public void LivesEdited(string text) => editor?.SetLives(text);

    public void TopColourEdited(string text) => editor?.SetBackground(top: true, text);

    public void BottomColourEdited(string text) => editor?.SetBackground(top: false, text);

    // A field being typed in keeps what the designer typed.
    private static void Put(InputField? field, string text)
    {
        if (field is not null && !field.isFocused)
        {
            field.text = text;
        }
    }
}
