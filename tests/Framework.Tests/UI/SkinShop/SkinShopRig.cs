/*
 * Builds a running skin shop for tests. The constructor writes the card and shop templates to
 * disk, starts the runtime on that folder, creates the services, ad manager, skin system and UI
 * manager, and waits until the rewarded ad has loaded. Tests then fill SaveData and call OpenShop,
 * which activates the window and hands it the ad manager and the recording logger. Tap, Drag and
 * CloseAdEarly act as the player, and run some frames before they return so that assertions see
 * the outcome.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.UI;
using Fletch.Framework.Tests.Ads;
using Fletch.Framework.Tests.Skins;
using Fletch.Services;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.SkinShop;

/// <summary>
/// The skin shop on a 1080×1920 canvas with simulated ads, a skin system over an in-memory record and a table of
/// twelve skins whose flags cover every case of the shop: coin skins (0, 1, 2), rewarded-ad skins (3, 5), chest-only
/// skins (4, 7), coin skins again (6, 8, 10, 11) and the starting skin 9. The shop's window is written inline.
/// </summary>
internal sealed class SkinShopRig : HeadlessRig
{
    public const int SkinCount = 12;
    /// <summary>
    /// Must equal m_elementSpacing in ShopJson. Tests use it for the drag distance and for the
    /// strip's resting place: card 10 rests with the content at x = -300 * 10 = -3000.
    /// </summary>
    public const float Spacing = 300f;

    /// <summary>
    /// A card is 260 wide against a spacing of 300, which leaves a gap of 40 between cards at scale
    /// 1. Icon, lock and equipped marker are children of Scale, the object m_objToScale points to,
    /// so they grow and shrink together while the card's root keeps its size.
    /// </summary>
    private const string CardJson = """
        {
          "name": "Card",
          "rectTransform": { "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "sizeDelta": [260, 300] },
          "components": [ { "type": "UISkinElement",
            "m_skinIconImages": [ { "ref": "Scale/Icon", "component": "Image" } ],
            "m_equippedObjs": [ { "ref": "Scale/Equipped" } ],
            "m_lockObjs": [ { "ref": "Scale/Lock" } ],
            "m_objToScale": { "ref": "Scale" } } ],
          "children": [ { "name": "Scale", "rectTransform": { "stretch": true }, "children": [
            { "name": "Icon", "rectTransform": { "stretch": true }, "components": [ { "type": "Image" } ] },
            { "name": "Lock", "rectTransform": { "stretch": true } },
            { "name": "Equipped", "active": false, "rectTransform": { "sizeDelta": [40, 40] } } ] } ]
        }
        """;

    /// <summary>
    /// The content is anchored and pivoted at the strip's left edge, so its anchored x falls as
    /// later cards come under the marker. Vertical is off, which leaves sideways scrolling only.
    /// </summary>
    private const string ShopJson = """
        {
          "name": "Wnd_SkinUnlock",
          "rectTransform": { "stretch": true },
          "components": [
            { "type": "UISkinUnlock",
              "m_elementTemplate": { "asset": "templates/test/card" },
              "m_elementsParent": { "ref": "Strip/Content", "component": "RectTransform" },
              "m_centerTransform": { "ref": "Strip/Marker", "component": "RectTransform" },
              "m_scrollRect": { "ref": "Strip", "component": "ScrollRect" },
              "m_buttonClose": { "ref": "Close", "component": "Button" },
              "m_buttonBuyWithCoins": { "ref": "Buy", "component": "Button" },
              "m_buttonWatchRV": { "ref": "WatchRV", "component": "Button" },
              "m_buttonEquip": { "ref": "Equip", "component": "Button" },
              "m_textCostCoins": { "ref": "Buy/Price", "component": "Text" },
              "m_textSkinName": { "ref": "Name", "component": "Text" },
              "m_textCurrentCoins": { "ref": "Coins", "component": "Text" },
              "m_textNumSkinsUnlocked": { "ref": "Count", "component": "Text" },
              "m_elementSpacing": 300 }
          ],
          "children": [
            { "name": "Close", "rectTransform": { "sizeDelta": [120, 120], "anchoredPosition": [400, 800] }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Name", "rectTransform": { "sizeDelta": [600, 100], "anchoredPosition": [0, 400] }, "components": [ { "type": "Text" } ] },
            { "name": "Coins", "rectTransform": { "sizeDelta": [300, 100], "anchoredPosition": [300, 600] }, "components": [ { "type": "Text" } ] },
            { "name": "Count", "rectTransform": { "sizeDelta": [300, 100], "anchoredPosition": [-300, 600] }, "components": [ { "type": "Text" } ] },
            { "name": "Strip", "rectTransform": { "sizeDelta": [960, 360], "anchoredPosition": [0, 0] },
              "components": [ { "type": "Image" }, { "type": "RectMask" },
                { "type": "ScrollRect", "Content": { "ref": "Strip/Content", "component": "RectTransform" }, "Viewport": { "ref": "Strip", "component": "RectTransform" }, "Vertical": false } ],
              "children": [
                { "name": "Content", "rectTransform": { "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "sizeDelta": [960, 360] } },
                { "name": "Marker", "rectTransform": { "sizeDelta": [20, 20] } } ] },
            { "name": "Buy", "rectTransform": { "sizeDelta": [500, 160], "anchoredPosition": [0, -500] }, "components": [ { "type": "Image" }, { "type": "Button" } ],
              "children": [ { "name": "Price", "rectTransform": { "stretch": true }, "components": [ { "type": "Text" } ] } ] },
            { "name": "WatchRV", "rectTransform": { "sizeDelta": [500, 160], "anchoredPosition": [0, -700] }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Equip", "rectTransform": { "sizeDelta": [500, 160], "anchoredPosition": [0, -850] }, "components": [ { "type": "Image" }, { "type": "Button" } ] }
          ]
        }
        """;

    public SkinShopRig()
        : base("shop-tests")
    {
        DefaultWaitSeconds = 20;
        // Both templates are written before StartRuntime is given this folder as its content
        // directory. The path below content without ".json" is the id by which ShopJson asks for
        // the card and OpenShop for the shop.
        WriteFile("content/templates/test/card.json", CardJson);
        WriteFile("content/templates/test/shop.json", ShopJson);
        StartRuntime(new EngineOptions { ContentDirectory = Temp.File("content"), DataDirectory = DataFolder });
        ServiceSettings settings = TestServiceSettings.WithTestUnits().WithQuickAds();
        Hub = new ServicesHub(settings, DataFolder, Folder);
        // The hub is installed before the ad manager is created below, and is kept in Hub so that
        // CloseAdEarly can reach the ad on screen.
        PlatformServices.Install(Hub);

        new SceneObject("Events").AddComponent<EventProcessor>();
        Admax = new SceneObject("Ads").AddComponent<AdmaxManager>();
        // The two lists run in parallel: index 0 is the rewarded unit with true, index 1 the
        // interstitial unit with false. The wait at the end of the constructor asks for index 0,
        // so the order matters.
        Admax.CreateOnStart([ServicesRig.RewardedUnit, ServicesRig.InterstitialUnit], [true, false]);
        Admax.AllowLoadingAds();

        Table = new SkinTable { m_dataArray = new SkinData[SkinCount] };
        // The position in this array is the skin index. It needs at least SkinCount entries, since
        // the loop below would otherwise run past its end and throw.
        SkinFlags[] flags =
        [
            SkinFlags.BuyWithCoins, SkinFlags.BuyWithCoins, SkinFlags.BuyWithCoins, SkinFlags.WatchRV, SkinFlags.SpecialPopup1,
            SkinFlags.WatchRV, SkinFlags.BuyWithCoins, SkinFlags.SpecialPopup1, SkinFlags.BuyWithCoins, SkinFlags.None,
            SkinFlags.BuyWithCoins, SkinFlags.BuyWithCoins,
        ];
        for (int i = 0; i < SkinCount; i++)
        {
            // Prices rise by 100 per skin: skin 1 costs 200 and skin 2 costs 300, so a purse of
            // 250 buys the one but not the other. Skin 9, at 1000, is the first whose price needs
            // digit grouping.
            Table.m_dataArray[i] = new SkinData { m_name = "Skin " + i, m_flags = flags[i], m_costCoins = 100 * (i + 1) };
        }

        Skins = new SceneObject("Skins").AddComponent<SkinSystem>();
        // The table is assigned before Create, so the skin system has it when it receives the save
        // data. Tests go on changing this same SaveData object afterwards, just before they open
        // the shop.
        Skins.m_skinTable = Table;
        Skins.Create(SaveData);

        var canvas = new SceneObject("Canvas", isRect: true);
        canvas.AddComponent<Canvas>().UpdateLayout();
        Manager = canvas.AddComponent<UIManager>();
        Manager.Init(null, null, 0, 2, 1, 0);
        // Leaves the constructor with the rewarded ad loaded, so tests of the watch button do not
        // depend on how long loading takes.
        RunUntil(() => Admax.GetStateForAd(0) == AdmaxState.AdLoaded);
    }

    public AdmaxManager Admax { get; }

    public SkinTable Table { get; }

    public SkinSystem Skins { get; }

    public MemorySkinSaveData SaveData { get; } = new();

    public UIManager Manager { get; }

    public RecordingAdLogger Logger { get; } = new();

    public ServicesHub Hub { get; }

    /// <summary>
    /// Coins and owned skins should be in SaveData before this call, as OpenWith arranges, because
    /// the window shows them when it opens. The "!" marks check nothing at run time: if the manager
    /// returned null, the cast would let it through and the call to Enable would throw.
    /// </summary>
    public UISkinUnlock OpenShop()
    {
        Template shop = Resources.GetTemplate("templates/test/shop")!;
        var window = (UISkinUnlock)Manager.ActivateUniqueUIElement(shop, UILifeTime.Permanent, false, 0)!;
        // The last argument is the ad name that comes back in Logger.Lines, for example as
        // "click:rv_skin_unlock".
        window.Enable(Admax, [Logger], 0, "rv_skin_unlock");
        // Two frames pass before the window is handed out, so tests look at it after its per-frame
        // code has run.
        Frames(2);
        return window;
    }

    /// <summary>A press and release on the centre of a UI element.</summary>
    public void Tap(Component target)
    {
        // The transform's position is used directly as the pointer position, so it has to lie
        // within the element's clickable area.
        Vector3 centre = target.Transform.Position;
        ScenarioRunner.Run(Runtime, new ScriptedInput().Down(centre.X, centre.Y).Up(), settleFrames: 2);
    }

    /// <summary>Drags sideways by <paramref name="dx"/> pixels, holds still, lets go and lets the strip settle.</summary>
    public void Drag(Component on, float dx)
    {
        // A negative dx pulls later cards under the marker: -300 takes the shop from skin 9 to
        // skin 10. Holding still before the release lets the drag speed die down instead of
        // throwing the strip further, and the 90 frames after it give the strip time to come to
        // rest.
        Vector3 start = on.Transform.Position;
        ScenarioRunner.Run(Runtime, new ScriptedInput().Down(start.X, start.Y).Move(start.X + dx, start.Y, 10).Wait(30).Up(), settleFrames: 90);
    }

    /// <summary>The player closes the running ad before its watch time is over: no reward.</summary>
    public void CloseAdEarly()
    {
        // The ad need not be on screen right after the tap, so this waits for it; reading
        // CurrentAd too early could give null.
        RunUntil(() => Hub.Ads.CurrentAd is not null);
        // Stops the test here if the ad does not accept being closed, since the checks that follow
        // would then describe a different course of events.
        Assert.True(Hub.Ads.CurrentAd!.Close());
        Frames(2);
    }
}
