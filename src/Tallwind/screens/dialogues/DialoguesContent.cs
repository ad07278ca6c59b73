/*
 * Builds the widgets that Dialogues switches on and off: each method assembles its objects under
 * the given canvas, deactivates the top one and returns it, so nothing shows until Dialogues
 * activates it. The three dialogues stand on a backdrop root whose buttons call back into the view
 * manager, while the notification and the message line have no button and are hidden by a timed
 * coroutine. The not-enough and double-diamonds dialogues also carry tweens that do not play on
 * enable. They run when Dialogues restarts their identifier after activating the root, so the
 * identifier set on a tween and the one passed to Restart must stay the same constant.
 */
using Tarnix;

/// <summary>
/// The dialogues the screens share, on the view manager's canvas: the notification, the rate-us dialogue,
/// the not-enough-diamonds dialogue and the double-diamonds panel, each hidden until asked for. Their
/// animations are the scene's tweens by the identifiers the view manager restarts.
/// </summary>
public static class DialoguesContent
{
    /// <summary>The identifier of the not-enough dialogue's animations, restarted each time it shows.</summary>
    public const string NotEnoughCash = "NotEnoughCash";

    /// <summary>The identifier of the double-diamonds panel's animations.</summary>
    public const string DoubleDiamonds = "DoubleDiamonds";

    private static readonly Vec2 Center = UiKit.Center;

    public static GameObject BuildNotification(Engine engine, GameObject canvas)
    {
        var rect = UiKit.Rect(engine, canvas, "Notification", new Vec2(0.5f, 0.62f), Center, Vec2.zero, new Vec2(1000f, 150f));
        UiKit.Panel(rect.gameObject, ScreensPalette.Panel, roundness: 0.5f);
        UiKit.Label(UiKit.Fill(engine, rect.gameObject, "Text").gameObject, "COLLECT ALL ITEMS FIRST!", 60f, ScreensPalette.Yellow);
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    /// <summary>The message line: red words on a dark band across the lower part of the view, hidden until a message comes.</summary>
    public static Text BuildMessage(Engine engine, GameObject canvas)
    {
        // The text starts empty because Dialogues.ShowMessage writes it just before activating the
        // object.
        var text = UiKit.Label(engine, canvas, "Message", "", 50f, ScreensPalette.Red, new Vec2(0.5f, 0.2f), Vec2.zero, new Vec2(1000f, 70f));
        text.backdropColor = ScreensPalette.Panel;
        text.backdropPadding = new Vec2(20f, 30f);
        text.gameObject.SetActive(false);
        // The Text itself is returned, not its object, since ShowMessage needs both: it sets the
        // words and reaches the object through the component.
        return text;
    }

    /// <summary>
    /// This dialogue has no tweens, so showing it is only a matter of activating the root, and
    /// ShowRating leaves it hidden when the player's profile says not to ask.
    /// </summary>
    public static GameObject BuildRatingDialogue(Engine engine, GameObject canvas, ViewManager views)
    {
        var root = UiKit.Backdrop(engine, canvas, "RatingDialogue");
        var card = UiKit.Card(engine, root, new Vec2(860f, 600f), ScreensPalette.Card, 0.15f);
        UiKit.Label(engine, card.gameObject, "Title", "ENJOYING IT?", 80f, ScreensPalette.Text, new Vec2(0.5f, 0.78f), Vec2.zero, new Vec2(800f, 110f));
        UiKit.TextButton(engine, card.gameObject, "RateButton", "RATE US", ScreensPalette.Yellow, new Vec2(0.5f, 0.45f), Vec2.zero, new Vec2(480f, 140f), views.RateAppBtn);
        var later = UiKit.Rect(engine, card.gameObject, "LaterButton", new Vec2(0.5f, 0.18f), Center, Vec2.zero, new Vec2(360f, 100f));
        // The back key component goes on LATER, the button that only dismisses, and not on RATE
        // US.
        UiKit.Button(later, ScreensPalette.Quiet, views.HideRatUsDialogue).gameObject.AddComponent<BackKeyHandler>();
        UiKit.Label(UiKit.Fill(engine, later.gameObject, "Label").gameObject, "LATER", 50f, ScreensPalette.TextDim);
        root.SetActive(false);
        return root;
    }

    public static GameObject BuildNotEnoughDialogue(Engine engine, GameObject canvas, ViewManager views)
    {
        var root = UiKit.Backdrop(engine, canvas, "NotEnoughDialogue");
        var card = UiKit.Card(engine, root, new Vec2(860f, 640f), ScreensPalette.Cover, 0.15f);
        // The scale tween is added to this object and not to the root, so the card's contents grow
        // with it while the backdrop keeps its size.
        var c = card.gameObject;
        var icon = UiKit.Picture(engine, c, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(0f, 190f), new Vec2(150f, 150f));
        UiKit.Label(engine, c, "Title", "NOT ENOUGH DIAMONDS", 62f, ScreensPalette.Yellow, Center, new Vec2(0f, 50f), new Vec2(820f, 90f));
        UiKit.Label(engine, c, "Hint", "Collect diamonds in play to buy this.", 40f, ScreensPalette.TextDim, Center, new Vec2(0f, -40f), new Vec2(780f, 60f));
        UiKit.TextButton(engine, c, "OkButton", "OK", ScreensPalette.Yellow, Center, new Vec2(0f, -190f), new Vec2(360f, 130f), () =>
        {
            views.PlayClickButtonSound();
            views.HideNotEnoughDiamond();
        }).gameObject.AddComponent<BackKeyHandler>();

        // The card pops in and the diamond shakes, each time the dialogue is shown.
        c.AddComponent(new Tween
        {
            id = NotEnoughCash,
            kind = TweenKind.Scale,
            fromVector = new Vec3(0.6f, 0.6f, 1f),
            toVector = Vec3.one,
            duration = 0.35f,
            ease = Ease.OutBack,
            playOnEnable = false,
            applyFromOnStart = true,
            ignoreTimeScale = true,
        });
        // Shares the card's identifier, so one Restart plays both. The easing is zero at both
        // ends, so the icon finishes at fromValue and never settles at 14: at p = 1/12 the sine is
        // 1 and the factor 11/12, about 12.8, and at p = 1/4 it is -1 times 3/4, or -10.5. With
        // the delay it ends 0.65 seconds after the restart, 0.3 after the card.
        icon.gameObject.AddComponent(new Tween
        {
            id = NotEnoughCash,
            kind = TweenKind.Rotate,
            fromValue = 0f,
            toValue = 14f,
            duration = 0.5f,
            delay = 0.15f,
            // Three dying swings that come to rest upright.
            easeFunction = p => MathF.Sin(6f * MathF.PI * p) * (1f - p),
            playOnEnable = false,
            ignoreTimeScale = true,
        });
        // Hiding the root hides the whole dialogue, as the card and its contents are beneath it.
        root.SetActive(false);
        return root;
    }

    public static GameObject BuildDoubleDiamonds(Engine engine, GameObject canvas, ViewManager views)
    {
        // This name happens to equal the tween identifier, but Restart goes by the tweens' id, not
        // by the object's name.
        var root = UiKit.Backdrop(engine, canvas, "DoubleDiamonds");
        var card = UiKit.Card(engine, root, new Vec2(860f, 640f), ScreensPalette.Card, 0.15f);
        var c = card.gameObject;
        var icon = UiKit.Picture(engine, c, "Diamond", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-90f, 150f), new Vec2(170f, 170f));
        UiKit.Label(engine, c, "Times", "x2", 120f, ScreensPalette.Yellow, Center, new Vec2(100f, 150f), new Vec2(240f, 160f));
        UiKit.Label(engine, c, "Title", "DIAMONDS DOUBLED!", 70f, ScreensPalette.Text, Center, new Vec2(0f, -10f), new Vec2(820f, 110f));
        UiKit.TextButton(engine, c, "OkButton", "GREAT", ScreensPalette.Green, Center, new Vec2(0f, -190f), new Vec2(420f, 140f), () =>
        {
            views.PlayClickButtonSound();
            views.HideDoubleDiamonds();
        }).gameObject.AddComponent<BackKeyHandler>();

        // The dialogue's entry, restarted by its identifier each time it shows.
        card.gameObject.AddComponent(new Tween
        {
            id = DoubleDiamonds,
            kind = TweenKind.Scale,
            fromVector = new Vec3(0.3f, 0.3f, 1f),
            toVector = Vec3.one,
            duration = 0.35f,
            ease = Ease.OutBack,
            playOnEnable = false,
            ignoreTimeScale = true,
        });
        // Unlike the shake in the not-enough dialogue, this turn ends at its toValue, 0, so the
        // diamond comes to rest upright after OutBack carries it slightly past. It sets no delay
        // and lasts 0.25 seconds longer than the card's pop.
        icon.gameObject.AddComponent(new Tween
        {
            id = DoubleDiamonds,
            kind = TweenKind.Rotate,
            fromValue = -25f,
            toValue = 0f,
            duration = 0.6f,
            ease = Ease.OutBack,
            playOnEnable = false,
            ignoreTimeScale = true,
        });
        root.SetActive(false);
        return root;
    }
}
