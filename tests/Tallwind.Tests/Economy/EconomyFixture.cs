using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Economy;

/// <summary>
/// The game's scenes in a headless run (one packaged level), for walking between the character screen, home
/// and play as a player would; plus taps on the long-lived screens.
/// </summary>
internal sealed class EconomyFixture
{
    public EconomyFixture(Action<MemoryKeyValueStore>? prepareStore = null)
    {
        Store = new MemoryKeyValueStore();
        prepareStore?.Invoke(Store);
        Host = new HeadlessHost(store: Store, resources: new LevelResources().Level(1, "{\"NumberOfLifes\":3}"));
        GameScenes.Register(Engine);
        GameScenes.Start(Engine, SceneNames.Home);
        Host.Step(1);
        Views = ViewManager.RegisteredFor(Engine)!;
        Hub = ServicesManager.RegisteredFor(Engine)!;
    }

    public HeadlessHost Host { get; }
    public MemoryKeyValueStore Store { get; }
    public ViewManager Views { get; }
    public ServicesManager Hub { get; }
    public Tallwind.Platform.Engine Engine => Host.Engine;
    public CharacterViewController Screen => Views.CharacterViewController!;
    public ShopHandler Shop => Views.ShopHandler!;
    public GameObject NotEnough => Views.notEnoghDialogue!;
    public List<CharacterInforController> Tiles => Screen.listCharacterInforControl;
    public int Diamonds => Store.GetInt("DIAMONDS", 0);

    /// <summary>Loads the "Character" scene and runs its first frame.</summary>
    public void OpenCharacterScreen()
    {
        Engine.Scenes.LoadScene(SceneNames.Character);
        Host.Step(1);
    }

    /// <summary>Opens the shop as the home screen's shop button does.</summary>
    public void OpenShop()
    {
        Shop.gameObject.SetActive(true);
        Shop.OnShow();
        Host.Step(1);
    }

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Presses the pointer on the middle of a UI rectangle; the tap lands when it is released a frame later.</summary>
    public void Tap(GameObject go)
    {
        Engine.Ui.UpdateLayout();
        var r = RectTransform.Of(go).GetScreenRect();
        Host.Press(new Vec2(r.center.x, Engine.Screen.height - r.center.y));
        Host.Step(2);
    }

    /// <summary>A descendant by its path of names, such as "Card/ShieldOffer/BuyButton".</summary>
    public static GameObject Find(GameObject root, string path)
    {
        var at = root;
        foreach (var name in path.Split('/'))
        {
            at = at.FindChild(name) ?? throw new InvalidOperationException($"'{at.name}' has no child '{name}'.");
        }
        return at;
    }

    public static bool Blocked(CharacterInforController tile) => tile.blockPanel!.activeSelf;
}
