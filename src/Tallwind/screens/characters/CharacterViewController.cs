using System.Globalization;
using Tarnix;

/// <summary>
/// The character screen, a view of the view manager: the tiles in a scroll list between a top and a bottom
/// bar. The bottom bar shows the character in focus: its price and bonuses with a buy button while it is
/// not owned, the owned mark and a select button once it is.
/// </summary>
public sealed class CharacterViewController : ViewController
{
    public RectTransform? topBarTrans;
    public RectTransform? bottomBarTrans;

    /// <summary>The scroll list's content; the tiles are placed under it.</summary>
    public RectTransform? content;
    public Text? priceText;
    public GameObject? selectButton;
    public GameObject? buyButton;
    public Text? RewardText;
    public GameObject? coinBar;
    public GameObject? TickButton;

    /// <summary>A frame laid over the tile in focus, so the player sees which one the bottom bar describes.</summary>
    public GameObject? focusMarker;

    /// <summary>Position in <see cref="listCharacterInforControl"/> of the character in focus.</summary>
    public int currenPlayer;

    /// <summary>The tiles in the order they were added.</summary>
    public readonly List<CharacterInforController> listCharacterInforControl = new();

    protected override void OnDisable()
    {
        if (topBarTrans is not null)
        {
            topBarTrans.anchoredPosition = new Vec2(topBarTrans.anchoredPosition.x, CharacterLayout.TopHiddenY);
        }
        if (bottomBarTrans is not null)
        {
            bottomBarTrans.anchoredPosition = new Vec2(bottomBarTrans.anchoredPosition.x, CharacterLayout.BottomHiddenY);
        }
    }

    public override void OnShow()
    {
        if (SceneSingletons.Views(engine) is { } views)
        {
            if (topBarTrans is not null)
            {
                var at = topBarTrans.anchoredPosition;
                views.MoveRect(topBarTrans, at, new Vec2(at.x, CharacterLayout.TopShownY), CharacterLayout.SlideTime);
            }
            if (bottomBarTrans is not null)
            {
                var at = bottomBarTrans.anchoredPosition;
                views.MoveRect(bottomBarTrans, at, new Vec2(at.x, CharacterLayout.BottomShownY), CharacterLayout.SlideTime);
            }
        }
        var selection = StoredSelection;
        for (var i = 0; i < listCharacterInforControl.Count; i++)
        {
            if (listCharacterInforControl[i].SequenceNumber == selection)
            {
                SceneSingletons.Of<CharacterManager>(engine)?.SetSelectedCharacterInfor(listCharacterInforControl[i]);
                break;
            }
        }
        MarkInUse();
    }

    /// <summary>Marks the tile of the character in use, and only that one, whichever tile has the focus.</summary>
    public void MarkInUse()
    {
        var selection = StoredSelection;
        for (var i = 0; i < listCharacterInforControl.Count; i++)
        {
            listCharacterInforControl[i].ShowInUse(listCharacterInforControl[i].SequenceNumber == selection);
        }
    }

    /// <summary>Places a tile under the scroll list's content at scale 1 and lists it once.</summary>
    public void AddCharacterInforIntoScrollView(CharacterInforController characterInfor)
    {
        if (content is not null)
        {
            characterInfor.transform.SetParent(content.transform);
        }
        characterInfor.transform.localScale = Vec3.one;
        if (!listCharacterInforControl.Contains(characterInfor))
        {
            listCharacterInforControl.Add(characterInfor);
        }
    }

    /// <summary>Brings the character at <paramref name="number"/> (its position in the list) into focus.</summary>
    public void CheckStatusOFCharacter(int number)
    {
        if ((uint)number >= (uint)listCharacterInforControl.Count)
        {
            return;
        }
        currenPlayer = number;
        var c = listCharacterInforControl[number];
        if (c.SequenceNumber == 0)
        {
            // The first character is free.
            c.setIsLocked();
        }
        SetText(priceText, c.price.ToString(CultureInfo.InvariantCulture));
        if (c.isLocked == 1)
        {
            coinBar?.SetActive(false);
            SetText(priceText, "0");
            TickButton?.SetActive(true);
            buyButton?.SetActive(false);
            selectButton?.SetActive(true);
            c.ActiveBlockPanel(false);
            SetText(RewardText, "");
        }
        else
        {
            coinBar?.SetActive(true);
            SetText(priceText, c.price.ToString(CultureInfo.InvariantCulture));
            SetText(RewardText, BonusText(c));
            buyButton?.SetActive(true);
            selectButton?.SetActive(false);
            c.ActiveBlockPanel(true);
            TickButton?.SetActive(false);
        }
        MarkFocus(c);
        MarkInUse();
    }

    /// <summary>Buys the character in focus if the diamonds suffice. It is not selected by buying.</summary>
    public void BuyButtonClicked()
    {
        if ((uint)currenPlayer >= (uint)listCharacterInforControl.Count)
        {
            return;
        }
        var c = listCharacterInforControl[currenPlayer];
        var views = SceneSingletons.Views(engine);
        var profile = new PlayerProfile(Store);
        if (profile.Diamonds < c.price)
        {
            views?.ShowNotEnoughDiamond();
            return;
        }
        if (views?.diamondCounterManager is not { } counter)
        {
            engine.Log.Error("The character cannot be bought: no diamond counter.");
            return;
        }
        buyButton?.SetActive(false);
        selectButton?.SetActive(true);
        SetText(priceText, "0");
        c.setIsLocked();
        counter.deductCoinsDiamonds(c.price);
        c.ActiveBlockPanel(false);
        profile.SizeReduction = c.size;
        coinBar?.SetActive(false);
        TickButton?.SetActive(true);
        profile.AddPowerUps(PowerUpType.SHIELD, c.shield);
        profile.AddPowerUps(PowerUpType.BLAST, c.blast);
        profile.AddPowerUps(PowerUpType.SPEED, c.speed);
    }

    /// <summary>Plays the character in focus from the next level on, and goes home.</summary>
    public void SelectBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        if ((uint)currenPlayer < (uint)listCharacterInforControl.Count &&
            SceneSingletons.Services(engine)?.characterContainer is { } container)
        {
            container.SetSelectedCharacterIndex(listCharacterInforControl[currenPlayer].SequenceNumber);
        }
        MarkInUse();
        BackBtn();
    }

    public void BackBtn()
    {
        var views = SceneSingletons.Views(engine);
        views?.PlayClickButtonSound();
        views?.LoadScene(SceneNames.Home, 0.25f);
    }

    /// <summary>What buying the character gives, one bonus a line.</summary>
    public static string BonusText(CharacterInforController c) =>
        "Decrease Size by " + c.size.ToString(CultureInfo.InvariantCulture) + "% \n +" +
        c.blast.ToString(CultureInfo.InvariantCulture) + " Blast \n +" +
        c.speed.ToString(CultureInfo.InvariantCulture) + " Brake \n +" +
        c.shield.ToString(CultureInfo.InvariantCulture) + " Shield ";

    private void MarkFocus(CharacterInforController c)
    {
        if (focusMarker is null)
        {
            return;
        }
        focusMarker.transform.SetParent(c.transform);
        focusMarker.transform.SetAsLastSibling();
        focusMarker.SetActive(true);
    }

    private int StoredSelection =>
        SceneSingletons.Services(engine)?.characterContainer?.SelectedCharacterIndex ?? new PlayerProfile(Store).SelectedCharacter;

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
        {
            label.text = value;
        }
    }
}
