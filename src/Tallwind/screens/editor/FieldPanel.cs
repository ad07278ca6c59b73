using System.Globalization;

/// <summary>
/// The editor's panel of fields: the selected object's record fields, then the level's number, lives and
/// background colours. A value typed and confirmed with Enter is checked; one refused stays in its field,
/// marked, keeps the focus and changes nothing, until it is mended or Esc puts the old value back.
/// </summary>
public sealed class FieldPanel : Component
{
    public static readonly ColorRGBA Refused = new(1f, 0.4f, 0.4f, 1f);
    public static readonly ColorRGBA Accepted = new(0.7f, 0.74f, 0.86f, 1f);
    public static readonly ColorRGBA Typed = ScreensPalette.Text;

    public Text? titleText;
    public Text? helpText;

    /// <summary>Whether the level as it stands is cleared by the player's own play-test.</summary>
    public Text? proofText;
    public readonly List<(Text label, InputField field)> objectRows = new();
    public readonly List<(Text label, InputField field)> levelRows = new();
    public InputField? levelField;
    public InputField? livesField;
    public InputField? topColourField;
    public InputField? bottomColourField;

    private readonly List<string> rowNames = new();
    private GameObject? rowsObject;
    private LevelEditorController? editor;

    /// <summary>The label over <paramref name="field"/>, or null for a field not in the panel.</summary>
    public Text? LabelOf(InputField field)
    {
        foreach (var (label, f) in objectRows)
        {
            if (f == field)
            {
                return label;
            }
        }
        foreach (var (label, f) in levelRows)
        {
            if (f == field)
            {
                return label;
            }
        }
        return null;
    }

    /// <summary>Shows the editor's selection and level in the fields.</summary>
    public void Show(LevelEditorController shown)
    {
        editor = shown;
        if (titleText is not null)
        {
            titleText.text = shown.SelectionTitle();
        }
        var fields = shown.SelectedFields();
        if (helpText is not null)
        {
            helpText.gameObject.SetActive(fields.Count == 0);
            helpText.text = shown.HelpText();
        }
        var shownObject = shown.selection.Count == 1 ? shown.selection[0] : null;
        for (var i = 0; i < objectRows.Count; i++)
        {
            var (label, field) = objectRows[i];
            var used = i < fields.Count;
            var name = used ? fields[i].name : "";
            var before = i < rowNames.Count ? rowNames[i] : "";
            // What is being typed stays while the row still stands for the same field; else it is given up.
            var keepsTyping = field.isFocused && used && name == before && shownObject == rowsObject;
            if (field.isFocused && !keepsTyping)
            {
                field.AbandonEdit();
            }
            label.gameObject.SetActive(used);
            field.gameObject.SetActive(used);
            if (used)
            {
                label.text = name;
                if (!keepsTyping)
                {
                    Mark(field, refused: false);
                    field.text = fields[i].value;
                }
            }
        }
        rowNames.Clear();
        for (var i = 0; i < objectRows.Count; i++)
        {
            rowNames.Add(i < fields.Count ? fields[i].name : "");
        }
        rowsObject = shownObject;
        Put(levelField, shown.editedLevel.ToString());
        if (proofText is not null)
        {
            proofText.text = shown.ProofText();
            proofText.color = shown.isCleared ? ScreensPalette.Green : Accepted;
        }
        Put(livesField, shown.manager.numberOfLifes.ToString(CultureInfo.InvariantCulture));
        Put(topColourField, Tarnix.Utilities.ColorToHex(shown.manager.topBackgroundColor));
        Put(bottomColourField, Tarnix.Utilities.ColorToHex(shown.manager.bottomBackgroundColor));
    }

    /// <summary>Gives up the edit of the focused field: it shows what it held before, unmarked.</summary>
    public void Revert(InputField field)
    {
        field.AbandonEdit();
        Mark(field, refused: false);
        if (editor is not null)
        {
            Show(editor);
        }
    }

    /// <summary>The value typed in object row <paramref name="row"/> was confirmed.</summary>
    public void ObjectRowEdited(int row, string text)
    {
        if (editor is not null && row < rowNames.Count && rowNames[row].Length > 0)
        {
            Judge(objectRows[row].field, editor.SetField(rowNames[row], text));
        }
    }

    /// <summary>A level typed in the level field: a number is the game's, "MINE 2" the player's.</summary>
    public void LevelEdited(string text)
    {
        if (editor is not null && levelField is not null)
        {
            var accepted = editor.Load(EditedLevel.TryParse(text, out var level) ? level : default);
            Judge(levelField, accepted);
            if (accepted)
            {
                // As the level is named ("GAME 6"), whether it was loaded or the load waits to be asked again.
                Put(levelField, editor.editedLevel.ToString());
            }
        }
    }

    /// <summary>The level typed in the level field, or the edited one when it holds none.</summary>
    public EditedLevel TypedLevel() =>
        EditedLevel.TryParse(levelField?.text, out var level) ? level : editor?.editedLevel ?? new EditedLevel(LevelOwner.Game, 1);

    public void LivesEdited(string text) => Judge(livesField, editor?.SetLives(text));

    public void TopColourEdited(string text) => Judge(topColourField, editor?.SetBackground(top: true, text));

    public void BottomColourEdited(string text) => Judge(bottomColourField, editor?.SetBackground(top: false, text));

    // A refused value keeps its field: the edit goes on where the designer left it.
    private void Judge(InputField? field, bool? accepted)
    {
        if (field is null || accepted is null)
        {
            return;
        }
        Mark(field, refused: accepted == false);
        if (accepted == false)
        {
            field.ActivateInputField();
        }
    }

    private void Mark(InputField field, bool refused)
    {
        if (field.textComponent is { } text)
        {
            text.color = refused ? Refused : Typed;
        }
        if (LabelOf(field) is { } label)
        {
            label.color = refused ? Refused : Accepted;
        }
    }

    // A field being typed in keeps what the designer typed.
    private static void Put(InputField? field, string text)
    {
        if (field is not null && !field.isFocused)
        {
            field.text = text;
        }
    }
}
