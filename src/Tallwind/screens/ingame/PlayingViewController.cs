/// <summary>
/// The playing sub-view: the row of life icons and the item count, both sliding in from above. Up to
/// <see cref="MaxLifeIcons"/> lives show one icon each; more show one icon and the count, so the row costs
/// the same for any number of lives. While a replay plays by itself, a label says how to take it over. A pause
/// button for the pointer, and in practice its mark, its checkpoint button and the note of a checkpoint set.
/// Neither button's tap is a jump.
/// </summary>
public sealed class PlayingViewController : ViewController
{
    /// <summary>What one line of the life row holds beside the item count: the most lives a shipped level gives.</summary>
    public const int MaxLifeIcons = 5;

    public RectTransform? lifeItemsViewTrans;
    public RectTransform? collectableItemViewTrans;
    public Text? collectableItemCountTxt;
    public Template? lifeItemControlTemplate;

    /// <summary>The lives left beside the one icon, shown only when there are more lives than icons.</summary>
    public Text? lifeCountTxt;

    /// <summary>"REPLAY - TAP TO TAKE OVER", shown only while a watched replay plays.</summary>
    public GameObject? replayLabel;

    /// <summary>The pause the pause button asks for.</summary>
    public PauseViewController? pauseView;

    /// <summary>The name of a race's ghost, where a watched replay's label would be; its panel is shown while a race plays.</summary>
    public Text? raceLabel;

    /// <summary>What practice shows: its mark and checkpoint button, and the note that a checkpoint was set.</summary>
    public GameObject? practiceMark;

    public GameObject? checkpointNote;

    /// <summary>Every life icon made by this view; icons are reused, never destroyed.</summary>
    public readonly List<LifeItemController> listLifeItemControl = new();

    /// <summary>The icons standing for the lives left, in the order made.</summary>
    public readonly List<LifeItemController> listLifeItemControlTemp = new();

    private int shownCollected = -1;
    private int shownTotal = -1;
    private bool countingLives;
    private int countedLives;

    public override void OnShow()
    {
        ShowReplayLabel(SceneSingletons.Ingame(engine) is { IsWatchingReplay: true });
        var views = ViewManager.RegisteredFor(engine);
        if (views is null)
        {
            return;
        }
        if (lifeItemsViewTrans is not null)
        {
            var p = lifeItemsViewTrans.anchoredPosition;
            views.MoveRect(lifeItemsViewTrans, p, new Vec2(p.x, IngameLayout.LivesShownY), IngameLayout.SlideTime);
        }
        if (collectableItemViewTrans is not null)
        {
            var p = collectableItemViewTrans.anchoredPosition;
            views.MoveRect(collectableItemViewTrans, p, new Vec2(p.x, IngameLayout.ItemsShownY), IngameLayout.SlideTime);
        }
    }

    protected override void OnDisable()
    {
        if (lifeItemsViewTrans is not null)
        {
            lifeItemsViewTrans.anchoredPosition = new Vec2(lifeItemsViewTrans.anchoredPosition.x, IngameLayout.BarHiddenY);
        }
        if (collectableItemViewTrans is not null)
        {
            collectableItemViewTrans.anchoredPosition = new Vec2(collectableItemViewTrans.anchoredPosition.x, IngameLayout.BarHiddenY);
        }
        ReleaseLifeItems();
        ShowReplayLabel(false);
        ShowRaceLabel("");
    }

    /// <summary>Names the ghost of a race beside the player ("GHOST: YOUR BEST"), or takes the name away with "".</summary>
    public void ShowRaceLabel(string holder)
    {
        if (raceLabel is null)
        {
            return;
        }
        raceLabel.text = holder.Length > 0 ? "GHOST: " + holder : "";
        raceLabel.transform.parent!.gameObject.SetActive(holder.Length > 0);
    }

    /// <summary>Shows or takes away the label of a watched replay: the player's own tap takes it away.</summary>
    public void ShowReplayLabel(bool shown)
    {
        if (replayLabel is not null && replayLabel.activeSelf != shown)
        {
            replayLabel.SetActive(shown);
        }
    }

    /// <summary>One full life icon per life (one icon and the count past <see cref="MaxLifeIcons"/>), taken from the pool in order.</summary>
    public void CreateLifeItems(int number)
    {
        // The row is made anew: a scene reloaded while this view stays active would otherwise leave the old row standing.
        ReleaseLifeItems();
        listLifeItemControlTemp.Clear();
        countingLives = number > MaxLifeIcons;
        countedLives = number;
        var icons = countingLives ? 1 : number;
        for (var i = 0; i < icons; i++)
        {
            var icon = GetLifeItemControl();
            if (icon is null)
            {
                break;
            }
            if (lifeItemsViewTrans is not null)
            {
                icon.transform.SetParent(lifeItemsViewTrans.transform);
            }
            icon.gameObject.SetActive(true);
            icon.transform.localScale = Vec3.one;
            icon.ActiveLife(true);
            listLifeItemControlTemp.Add(icon);
        }
        ShowLifeCount();
    }

    /// <summary>The first inactive icon of the pool, or a new one when every icon is in use.</summary>
    public LifeItemController? GetLifeItemControl()
    {
        for (var i = 0; i < listLifeItemControl.Count; i++)
        {
            if (!listLifeItemControl[i].gameObject.activeSelf)
            {
                return listLifeItemControl[i];
            }
        }
        if (lifeItemControlTemplate is null)
        {
            return null;
        }
        var go = lifeItemControlTemplate.Create(engine, Vec3.zero);
        go.SetActive(false);
        var icon = go.GetComponent<LifeItemController>() ?? go.AddComponent<LifeItemController>();
        listLifeItemControl.Add(icon);
        return icon;
    }

    /// <summary>Empties the last full icon (or counts one life less); the icon stays in the row as a spent life.</summary>
    public void RemoveOneLife()
    {
        if (countingLives && countedLives > 0)
        {
            countedLives--;
            ShowLifeCount();
            if (countedLives > 0)
            {
                return;
            }
        }
        if (listLifeItemControlTemp.Count == 0)
        {
            return;
        }
        var last = listLifeItemControlTemp[^1];
        last.ActiveLife(false);
        listLifeItemControlTemp.RemoveAt(listLifeItemControlTemp.Count - 1);
    }

    private void ReleaseLifeItems()
    {
        for (var i = 0; i < listLifeItemControl.Count; i++)
        {
            listLifeItemControl[i].gameObject.SetActive(false);
        }
    }

    private void ShowLifeCount()
    {
        if (lifeCountTxt is null)
        {
            return;
        }
        lifeCountTxt.gameObject.SetActive(countingLives);
        if (countingLives)
        {
            var text = "x" + countedLives.ToString(System.Globalization.CultureInfo.InvariantCulture);
            lifeCountTxt.text = text;
            lifeCountTxt.fontSize = text.Length > IngameLayout.LifeCountFullSizeLength ? IngameLayout.LifeCountSmallFontSize : IngameLayout.LifeCountFontSize;
            // After the icon, in the row's second cell.
            lifeCountTxt.transform.SetAsLastSibling();
        }
    }

    /// <summary>Pauses the attempt; the press goes no further, so it is no jump and no input of the attempt.</summary>
    public void PauseBtn()
    {
        Input.TakePrimaryPress();
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        pauseView?.Pause();
    }

    /// <summary>Sets a practice checkpoint; like the pause button's, its press is no jump.</summary>
    public void CheckpointBtn()
    {
        Input.TakePrimaryPress();
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        PracticeHandler.Checkpoint(engine);
    }

    public void ShowPractice(bool practising)
    {
        practiceMark?.SetActive(practising);
        if (!practising)
        {
            ShowCheckpointNote(false);
        }
    }

    public void ShowCheckpointNote(bool shown) => checkpointNote?.SetActive(shown);

    /// <summary>Collected, a slash, total; the text is rebuilt only when a number changes.</summary>
    public void UpdateColectableItemCount(int currentCollectedItem, int totalItem)
    {
        if (collectableItemCountTxt is null || (currentCollectedItem == shownCollected && totalItem == shownTotal))
        {
            return;
        }
        shownCollected = currentCollectedItem;
        shownTotal = totalItem;
        collectableItemCountTxt.text = currentCollectedItem + "/" + totalItem;
    }
}
