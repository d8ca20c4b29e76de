/*
 * Lays out the robot shop and wires its widgets to one CharacterSelection, which holds the models,
 * prices and panels and handles paging, choosing and buying. Build works in a needed order: labels
 * and buttons first, then the component that refers to them, then the listeners, and last the
 * three panels, which need that component or the key bindings they suspend. The robot index k is
 * shared by the models, names, cards, price labels and highlights, so those arrays must keep the
 * same length and order.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using static Crowbot.Game.Scenes.MenuWidgets;

namespace Crowbot.Game.Scenes;

/// <summary>
/// The garage: the robot on its turning stand in the middle (the 3D set shows through), paging arrows either side,
/// the robot's name, buy and next at the right, a strip of every robot with its price along the bottom, and the
/// confirm, not-enough-coins and congratulations panels.
/// </summary>
internal static class MenuGarageScreen
{
    /// <summary>Robot k ≥ 1 costs entry k − 1; robot 0 is everyone's first.</summary>
    public static readonly int[] Prices = { 500, 1200, 2000, 3500, 5000 };

    /// <summary>
    /// The length of robots decides how many names, cards and highlights are made. The price table
    /// does not follow it: its five entries cover six robots, the first being free, so another
    /// robot also needs another price.
    /// </summary>
    public static CharacterSelection Build(MenuShared shared, GameObject garageSet, GameObject[] robots)
    {
        GameObject screen = Screen(shared.screens, "Garage");
        Transform t = screen.transform;
        Screens screens = screen.AddComponent<Screens>();
        screens.header = shared.header;

        // A band under the stand so the robot strip reads; above, the title sits on the showroom's dark wall.
        Image strip = UIBuilder.Image(t, "Bottom Band", BottomLeft, Vector2.Zero, new Vector2(1280f, 170f), UiTheme.Backdrop.WithAlpha(0.92f));
        // The fixed width of 1280 given above is replaced here by the full width of the parent;
        // only the height of 170 stays.
        Stretch(strip, horizontal: true);
        strip.raycastTarget = false;
        Title(t, "GARAGE");

        Image info = Panel(t, "Robot Panel", TopLeft, new Vector2(40f, 190f), new Vector2(300f, 150f));
        Label(info.transform, "Caption", "ROBOT", Top, new Vector2(0f, 16f), new Vector2(260f, 30f), UiTheme.SmallSize,
            TextAnchor.MiddleLeft, UiTheme.TextMuted);
        Text robotName = Label(info.transform, "Robot Name", "", Top, new Vector2(0f, 46f), new Vector2(260f, 44f), 32f, TextAnchor.MiddleLeft);
        robotName.fontStyle = FontStyle.Bold;
        robotName.bestFit = true;
        Text characterPrice = Label(info.transform, "Robot Price", "", Top, new Vector2(0f, 96f), new Vector2(260f, 36f),
            UiTheme.BodySize, TextAnchor.MiddleLeft, UiTheme.Gold);
        Label(t, "Hint", "A / D or the wheel to change robot", TopLeft, new Vector2(40f, 350f), new Vector2(300f, 30f),
            UiTheme.SmallSize, TextAnchor.MiddleLeft, UiTheme.TextMuted);
        GarageRobotInfo shown = info.gameObject.AddComponent<GarageRobotInfo>();
        shown.label = robotName;
        shown.names = new string[robots.Length];
        // The invariant upper case keeps the names the same whatever the player's system language
        // is. The array is later passed to the confirm panel too, so both show the same names.
        for (int k = 0; k < robots.Length; k++) shown.names[k] = RobotMaterials.Get(k).Name.ToUpperInvariant();

        // Clear of the robot's panel at the left, either side of the stand.
        Button previous = IconButton(t, "Previous Robot", UiIcons.ArrowLeft, Centre, new Vector2(-250f, -40f), 84f);
        Button nextRobot = IconButton(t, "Next Robot", UiIcons.ArrowRight, Centre, new Vector2(250f, -40f), 84f);
        // Bind must run on both arrows before the panels are made, because their KeyBinding
        // components are fetched from these buttons further down.
        Bind(previous, Key.A, showKey: true, GamepadButton.LeftShoulder);
        Bind(nextRobot, Key.D, showKey: true, GamepadButton.RightShoulder);
        WheelPager wheel = screen.AddComponent<WheelPager>();
        wheel.previous = previous;
        wheel.next = nextRobot;

        Button buy = Button(t, "Buy Button", "BUY", TopRight, new Vector2(-40f, 240f), new Vector2(240f, 70f), Weight.Gold, UiIcons.Coin);
        Button forward = Button(t, "Next Button", "NEXT", TopRight, new Vector2(-40f, 330f), new Vector2(240f, 70f), Weight.Primary,
            UiIcons.Play);

        var priceText = new Text[robots.Length];
        var cards = new Button[robots.Length];
        // Centres the row on the screen. Six cards have a pitch of 182 + 14 = 196, so first is -5
        // * 196 * 0.5 = -490 and the last card sits at 490; with half a card on either side the
        // row spans 1162 units, inside the 1280 layout width.
        float cardW = 182f, gap = 14f, first = -(robots.Length - 1) * (cardW + gap) * 0.5f;
        for (int k = 0; k < robots.Length; k++)
        {
            Button card = Card(t, "Robot Card " + k, Bottom, new Vector2(first + k * (cardW + gap), -24f), new Vector2(cardW, 118f));
            Label(card.transform, "Name", RobotMaterials.Get(k).Name.ToUpperInvariant(), Top, new Vector2(0f, 12f),
                new Vector2(cardW - 16f, 48f), UiTheme.SmallSize, TextAnchor.MiddleCenter).bestFit = true;
            Image coin = UIBuilder.Image(card.transform, "Coin", BottomLeft, new Vector2(14f, -16f), new Vector2(26f, 26f), UiTheme.Gold,
                UiIcons.Coin);
            coin.raycastTarget = false;
            // Starts at 46, just past the coin that ends at 40, and ends 12 units short of the
            // card's edge. The text is blank here; the label goes to the CharacterSelection
            // through its priceText.
            priceText[k] = Label(card.transform, "Price", "", BottomLeft, new Vector2(46f, -12f), new Vector2(cardW - 58f, 34f),
                UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.Gold);
            priceText[k].fontStyle = FontStyle.Bold;
            priceText[k].bestFit = true;
            cards[k] = card;
        }
        shown.cardFrames = new GameObject[robots.Length];
        for (int k = 0; k < robots.Length; k++) shown.cardFrames[k] = Highlight(cards[k].transform);

        CharacterSelection garage = screen.AddComponent<CharacterSelection>();
        garage.loadingScreen = shared.loading;
        garage.loadingFiller = shared.bars;
        garage.percentText = shared.labels;
        garage.characterPrice = characterPrice;
        garage.coinsText = shared.coins;
        // The same array the caller passed in, not a copy, so entry k is the display model on the
        // stand.
        garage.playerContainer = robots;
        // A readonly array can still have its elements changed, so the component gets its own copy
        // and the shared price table stays as declared.
        garage.robotPrices = (int[])Prices.Clone();
        garage.nextButton = forward.gameObject;
        garage.garage = garageSet;
        garage.buyButton = buy.gameObject;
        garage.backBtn = shared.back;
        garage.priceText = priceText;

        previous.onClick.AddPersistentListener(garage.PreviousCharacter);
        nextRobot.onClick.AddPersistentListener(garage.NextCharacter);
        buy.onClick.AddPersistentListener(garage.BuyRobot);
        forward.onClick.AddPersistentListener(garage.OnNext);
        for (int k = 0; k < cards.Length; k++)
        {
            // Each lambda needs its own copy of the index; capturing k itself would make all cards
            // select robots.Length.
            int robot = k;
            cards[k].onClick.AddPersistentListener(() => garage.CharacterSelect(robot));
        }

        // The back binding and the two paging bindings, handed to each panel's ModalPanel as the
        // behaviours to suspend. The null-forgiving marks rely on Bind having put a KeyBinding on
        // both arrows.
        var keysBehind = new Behaviour[] { shared.backKey, previous.GetComponent<KeyBinding>()!, nextRobot.GetComponent<KeyBinding>()! };
        garage.confirmPanel = ConfirmPanel(shared, garage, keysBehind, shown.names);
        garage.notEnoughCoins = RefusalPanel(shared, keysBehind);
        garage.congratsPanel = CongratsPanel(shared, garage, keysBehind);
        ScreenFocus focus = screen.AddComponent<ScreenFocus>();
        focus.first = forward;
        focus.forward = forward;
        return garage;
    }

    /// <summary>
    /// Anchors the band to both sides of its parent. Once the anchors span 0 to 1, sizeDelta.X is a
    /// difference from the parent's width, so 0 means exactly as wide, while the height is carried
    /// over. With horizontal false nothing changes.
    /// </summary>
    private static void Stretch(Image band, bool horizontal)
    {
        UIRect r = UIRect.Of(band.gameObject);
        float h = r.sizeDelta.Y;
        if (!horizontal) return;
        r.anchorMin = new Vector2(0f, r.anchorMin.Y);
        r.anchorMax = new Vector2(1f, r.anchorMax.Y);
        r.sizeDelta = new Vector2(0f, h);
    }

    /// <summary>
    /// Builds the question asked before a purchase and returns its root, which the caller stores on
    /// the garage. Both answers go to the garage: BUY to ConfirmPurchase, NOT NOW to
    /// CancelPurchase.
    /// </summary>
    private static GameObject ConfirmPanel(MenuShared shared, CharacterSelection garage, Behaviour[] keysBehind, string[] names)
    {
        var (root, window) = Modal(shared.panels, "Confirm Panel", "BUY THIS ROBOT?", "The price comes off your coins and the robot is yours for good.",
            new Vector2(620f, 300f));
        PurchaseQuestion question = root.AddComponent<PurchaseQuestion>();
        // The heading and message are looked up by child name, so renaming them where Modal
        // creates them would make this fail with a null reference while the menu is being built.
        question.heading = window.Find("Heading")!.GetComponent<Text>();
        question.heading!.bestFit = true;
        // With wrapping off and best fit on, a long heading shrinks onto one line instead of
        // growing into the message below.
        question.heading.wrap = false;
        question.message = window.Find("Message")!.GetComponent<Text>();
        question.names = names;
        Button yes = Button(window, "Yes Button", "BUY", Bottom, new Vector2(-125f, -30f), new Vector2(210f, 62f), Weight.Gold, UiIcons.Coin);
        Button no = Button(window, "No Button", "NOT NOW", Bottom, new Vector2(125f, -30f), new Vector2(210f, 62f));
        // Escape and the pad's East button decline, while the selection starts on BUY through
        // MakeModal below.
        Bind(no, Key.Escape, showKey: true, GamepadButton.East);
        yes.onClick.AddPersistentListener(garage.ConfirmPurchase);
        no.onClick.AddPersistentListener(garage.CancelPurchase);
        MakeModal(root, yes, keysBehind);
        return root;
    }

    private static GameObject RefusalPanel(MenuShared shared, Behaviour[] keysBehind)
    {
        var (root, window) = Modal(shared.panels, "Not Enough Coins Panel", "NOT ENOUGH COINS",
            "Win levels to earn coins, then come back for this robot.", new Vector2(560f, 300f));
        Button ok = Button(window, "OK Button", "OK", Bottom, new Vector2(0f, -30f), new Vector2(220f, 62f), Weight.Primary);
        Bind(ok, Key.Escape, showKey: true, GamepadButton.East);
        // The garage opens this panel and leaves closing it to the panel's own button.
        ok.onClick.AddPersistentListener(() =>
        {
            // The panel is hidden before the sound is tried, so it closes even when there is no
            // live audio handler to play the click.
            root.SetActive(false);
            Crowbot.Game.Presentation.AudioHandler? audio = Crowbot.Game.Presentation.AudioHandler.instance;
            if (EngineObject.Alive(audio)) audio!.NormalClick();
        });
        MakeModal(root, ok, keysBehind);
        return root;
    }

    /// <summary>
    /// Unlike the refusal panel, this one passes its button's click to the garage through
    /// OnCongratsPanelClick. Escape and the pad's East button are bound to the same button.
    /// </summary>
    private static GameObject CongratsPanel(MenuShared shared, CharacterSelection garage, Behaviour[] keysBehind)
    {
        var (root, window) = Modal(shared.panels, "Congratulations Panel", "UNLOCKED!", "Your new robot is ready to ride.",
            new Vector2(560f, 300f));
        Image tick = UIBuilder.Image(window, "Tick", Top, new Vector2(190f, 24f), new Vector2(56f, 56f), UiTheme.Success, UiIcons.Tick);
        tick.raycastTarget = false;
        Button ok = Button(window, "Great Button", "GREAT", Bottom, new Vector2(0f, -30f), new Vector2(220f, 62f), Weight.Primary);
        Bind(ok, Key.Escape, showKey: true, GamepadButton.East);
        ok.onClick.AddPersistentListener(garage.OnCongratsPanelClick);
        MakeModal(root, ok, keysBehind);
        return root;
    }

    /// <summary>
    /// Called last for each panel, since first must already exist to be the default selection. All
    /// three panels hold the same keysBehind array, so changing an element for one would change it
    /// for the others.
    /// </summary>
    private static void MakeModal(GameObject root, Selectable first, Behaviour[] keysBehind)
    {
        ModalPanel modal = root.AddComponent<ModalPanel>();
        modal.defaultSelection = first;
        modal.suspended = keysBehind;
    }
}
