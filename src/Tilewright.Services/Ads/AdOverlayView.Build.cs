using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Services.Ads;

/// <summary>
/// The ad layouts, made in code: the full-screen card with its art, and the banner strip. Every
/// part is put by a box of the kit; the card's body lays the art and the words out per arrangement.
/// </summary>
internal sealed partial class AdOverlayView
{
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    private (GameObject Root, CardParts Card) BuildFullscreen(GameObject parent)
    {
        var root = _world.CreateUiObject("AdFullscreen", parent);
        // The dim layer takes every press the card does not: nothing reaches the game behind.
        _world.Dim(root.GameObject, Palette.DimDeep);

        // In the middle of the screen; on a short window the card shrinks to fit, and its smallest text is sized for that.
        var card = _world.CreateImage("Card", root.GameObject, Sprite.RoundedRect(56f), Palette.Card);
        card.RectTransform.SizeDelta = CardArrangement.Portrait.Card;
        var fit = card.GameObject.AddComponent<FitToCanvas>();
        var c = card.GameObject;
        var cardBox = Box(c);
        cardBox.overlay = true;

        // The badge on the left of the top row; the countdown, then the close button, on its right.
        var top = Group("TopRow", c, new Vector2(CardArrangement.Portrait.Card.X, CardArrangement.TopBar));
        cardBox.SetSpot(top, Top);
        var row = Box(top.GameObject, horizontal: true, padding: new Vector4(52f, 24f, 24f, CardArrangement.TopBar - 24f - UiSizes.CloseButton));
        var badge = _world.Decoration("AdBadge", top.GameObject, Sprite.Pill(), Palette.Gold, new Vector2(118f, 62f));
        _world.Label("Label", badge.GameObject, "Ad", UiSizes.CaptionFont, Palette.Ink).RectTransform.Stretch();
        row.SetWeight(Group("Gap", top.GameObject, Vector2.Zero), 1f);
        var countdown = _world.Decoration("Countdown", top.GameObject, Sprite.Circle(), Palette.Note, new Vector2(UiSizes.CloseButton));
        var seconds = _world.Label("Seconds", countdown.GameObject, "", 46f, Color.White);
        seconds.RectTransform.Stretch();
        var close = _world.CloseButton(top.GameObject, _network.RequestClose);

        // The art and the words: a column in a portrait card, a row in a landscape one.
        var body = Group("Content", c, CardArrangement.Portrait.Body);
        cardBox.SetSpot(body, Bottom);
        var bodyBox = Box(body.GameObject);
        var art = _world.CreateButton("Art", body.GameObject, sprite: Sprite.RoundedRect(44f), color: Color.SkyBlue, onClick: _network.ClickShowing);
        art.RectTransform.SizeDelta = CardArrangement.ArtSize;
        art.pressedScale = 0.98f;
        var parts = new CardParts
        {
            Card = card.RectTransform,
            Art = art.GetComponent<Image>()!,
            Fit = fit,
            TopRow = top,
            Body = bodyBox,
            Countdown = countdown.GameObject,
            CountdownText = seconds,
            Close = close,
        };
        BuildArt(art.GameObject, parts);

        var column = Group("Column", body.GameObject, CardArrangement.ColumnSize);
        var col = column.GameObject;
        Box(col, spacing: 6f);
        parts.Headline = Label("Headline", col, "", 66f, Palette.Ink, new Vector2(860f, 100f));
        parts.Headline.bestFit = true;
        parts.BodyText = Label("Body", col, "", UiSizes.BodyFont, Palette.Muted, new Vector2(820f, 110f));
        parts.BodyText.bold = false;
        parts.BodyText.wrap = true;
        BuildStars(col);
        var track = _world.Decoration("ProgressTrack", col, Sprite.Pill(), new Color(222, 226, 236), new Vector2(820f, 34f));
        parts.ProgressTrack = track.GameObject;
        parts.ProgressFill = _world.Decoration("ProgressFill", track.GameObject, Sprite.Pill(), Palette.Green);
        parts.ProgressFill.RectTransform.Stretch();
        parts.ProgressFill.fillAmount = 0f;
        parts.Status = Label("Status", col, "", UiSizes.CaptionFont, Palette.Muted, new Vector2(860f, 56f));
        parts.Cta = _world.TextButton("Cta", col, "PLAY NOW", Palette.Green, new Vector2(620f, 150f), _network.ClickShowing);

        (parts.Confirm, parts.GiveUp) = BuildConfirm(cardBox);
        return (root.GameObject, parts);
    }

    private void BuildArt(GameObject art, CardParts parts)
    {
        // Three bands top to bottom: the lettering, the coins flying off the stack, the floor; no
        // picture part reaches into the lettering's band.
        var bands = Box(art, padding: new Vector4(30f, 36f, 30f, 24f));
        var title = Label("Title", art, "TILEWRIGHT", 120f, Color.White, new Vector2(820f, 140f));
        title.effect = TextEffect.Shadow;
        title.effectDistance = 6f;
        var tagline = Label("Tagline", art, "Scrape. Stack. Shred.", 50f, Color.White, new Vector2(820f, 70f));
        tagline.effect = TextEffect.Shadow;
        bands.SetWeight(Group("Gap", art, Vector2.Zero), 1f);
        var stage = Group("Stage", art, new Vector2(820f, 506f));
        var stageBox = Box(stage.GameObject);
        stageBox.overlay = true;

        parts.Floor = _world.Decoration("Floor", stage.GameObject, Sprite.RoundedRect(36f), new Color(236, 196, 120), new Vector2(820f, 380f));
        stageBox.SetSpot(parts.Floor.RectTransform, Bottom);
        BuildTiles(parts.Floor.GameObject);

        // The roller at work on the floor's left, the coins rising off its stack towards the right.
        var play = Group("Play", stage.GameObject, Vector2.Zero);
        stageBox.SetWeight(play, 1f);
        var playBox = Box(play.GameObject, padding: new Vector4(40f, 0f, 78f, 18f));
        playBox.overlay = true;
        playBox.SetSpot(BuildRoller(play.GameObject), new Vector2(0f, 1f));
        playBox.SetSpot(BuildCoins(play.GameObject), new Vector2(1f, 0f));
    }

    /// <summary>A floor of loose tiles in three rows, some already scraped away.</summary>
    private void BuildTiles(GameObject floor)
    {
        var rows = Box(floor, spacing: 16f, padding: new Vector4(40f, 30f, 0f, 0f), align: 0f);
        rows.fitContent = false;
        for (int r = 0; r < 3; r++)
        {
            var line = Group("Tiles", floor, Vector2.Zero);
            var tiles = Box(line.GameObject, horizontal: true, spacing: 14f);
            tiles.fitContent = true;
            for (int col = 0; col < 7; col++)
            {
                if ((r == 1 && col < 3) || (r == 2 && col < 2))
                {
                    Group("Scraped", line.GameObject, new Vector2(96f));
                    continue;
                }
                _world.Decoration("Tile", line.GameObject, Sprite.RoundedRect(10f), ((r + col) & 1) == 0 ? new Color(250, 240, 220) : new Color(214, 170, 110), new Vector2(96f));
            }
        }
    }

    /// <summary>The roller: its stack of four pieces, each a little off the one under it, over the body and the drum.</summary>
    private RectTransform BuildRoller(GameObject parent)
    {
        var roller = Group("Machine", parent, Vector2.Zero);
        // The drum overlaps the body's lower edge; the stack's room below makes up for that overlap.
        var parts = Box(roller.GameObject, spacing: -20f);
        parts.fitContent = true;
        var stack = Group("Stack", roller.GameObject, Vector2.Zero);
        var pieces = Box(stack.GameObject, spacing: 2f, padding: new Vector4(0f, 0f, 0f, 20f));
        pieces.fitContent = true;
        pieces.reverse = true; // the first piece at the bottom
        for (int i = 0; i < 4; i++)
        {
            var slot = Group("Layer", stack.GameObject, new Vector2(182f, 44f));
            var layer = Box(slot.GameObject);
            layer.overlay = true;
            var piece = _world.Decoration("Stacked", slot.GameObject, Sprite.RoundedRect(10f), (i & 1) == 0 ? new Color(214, 170, 110) : new Color(250, 240, 220), new Vector2(170f, 44f));
            layer.SetSpot(piece.RectTransform, new Vector2(i & 1, 0.5f));
        }
        _world.Decoration("Roller", roller.GameObject, Sprite.RoundedRect(30f), new Color(255, 150, 40), new Vector2(240f, 130f));
        _world.Decoration("Drum", roller.GameObject, Sprite.Pill(), new Color(64, 70, 96), new Vector2(280f, 84f));
        return roller;
    }

    /// <summary>An arc of three coins: the middle one higher.</summary>
    private RectTransform BuildCoins(GameObject parent)
    {
        var coins = Group("Coins", parent, Vector2.Zero);
        var row = Box(coins.GameObject, horizontal: true, spacing: 38f);
        row.fitContent = true;
        for (int i = 0; i < 3; i++)
        {
            var slot = Group("Flight", coins.GameObject, new Vector2(92f, 114f));
            var flight = Box(slot.GameObject);
            flight.overlay = true;
            var coin = _world.Decoration("Coin", slot.GameObject, Sprite.Icon(SpriteShape.Coin), Palette.Gold, new Vector2(92f));
            flight.SetSpot(coin.RectTransform, new Vector2(0.5f, 1 - (i & 1)));
        }
        return coins;
    }

    private void BuildStars(GameObject column)
    {
        // Five stars, a gap, then the rating text growing rightwards from its left edge, so a wider
        // text can never run back into the stars.
        var line = Group("StarLine", column, Vector2.Zero);
        var row = Box(line.GameObject, horizontal: true, spacing: 32f);
        row.fitContent = true;
        var stars = Group("Stars", line.GameObject, Vector2.Zero);
        var five = Box(stars.GameObject, horizontal: true, spacing: 8f);
        five.fitContent = true;
        for (int i = 0; i < 5; i++)
        {
            _world.Decoration("Star", stars.GameObject, Sprite.Icon(SpriteShape.Star), Palette.Gold, new Vector2(56f));
        }
        var rating = Label("Rating", line.GameObject, "4.8  |  Free", UiSizes.CaptionFont, Palette.Muted, new Vector2(220f, 64f));
        rating.alignment = TextAnchor.MiddleLeft;
    }

    private (GameObject Root, Button[] Buttons) BuildConfirm(UiBox cardBox)
    {
        var shade = _world.CreateImage("GiveUp", cardBox.GameObject, Sprite.RoundedRect(56f), Palette.DimDeep);
        cardBox.SetWeight(shade.RectTransform, 1f);
        var middle = Box(shade.GameObject);
        middle.overlay = true;
        var panel = _world.CreateImage("Panel", shade.GameObject, Sprite.RoundedRect(44f), Palette.Card);
        panel.RectTransform.SizeDelta = new Vector2(820f, 640f);
        var p = panel.GameObject;
        Box(p, spacing: 26f, padding: new Vector4(0f, 60f, 0f, 0f));
        Label("Question", p, "Give up the reward?", UiSizes.TitleFont, Palette.Ink, new Vector2(760f, 90f));
        var why = Label("Why", p, "Close the video now and you will not get your reward.", UiSizes.BodyFont - 4f, Palette.Muted, new Vector2(700f, 120f));
        why.bold = false;
        why.wrap = true;
        var keep = _world.TextButton("KeepWatching", p, "KEEP WATCHING", Palette.Green, new Vector2(600f, 130f), () => _network.AnswerGiveUp(false));
        var quit = _world.TextButton("CloseAd", p, "CLOSE AD", Palette.Neutral, new Vector2(600f, UiSizes.PillHeight), () => _network.AnswerGiveUp(true));
        shade.GameObject.SetActive(false);
        return (shade.GameObject, [keep, quit]);
    }

    private (GameObject Root, Text Headline) BuildBanner(GameObject parent)
    {
        // Put at the bottom (or top) centre by the overlay's box when shown.
        var strip = _world.CreateButton("AdBanner", parent, sprite: Sprite.RoundedRect(24f), color: Palette.Card, onClick: ClickBanner);
        strip.pressedScale = 0.98f;
        strip.RectTransform.SizeDelta = new Vector2(960f, 150f);
        var s = strip.GameObject;
        var row = Box(s, horizontal: true, spacing: 18f, padding: new Vector4(20f, 0f, 24f, 0f));
        var icon = _world.Decoration("Icon", s, Sprite.RoundedRect(22f), new Color(255, 150, 40), new Vector2(112f));
        _world.Decoration("Coin", icon.GameObject, Sprite.Icon(SpriteShape.Coin), Palette.Gold).RectTransform.Stretch(18f);

        // The name with its "Ad" badge over the headline, both from the left.
        var words = Group("Words", s, Vector2.Zero);
        var lines = Box(words.GameObject, spacing: 2f, align: 0f);
        lines.fitContent = true;
        var first = Group("NameLine", words.GameObject, Vector2.Zero);
        var nameLine = Box(first.GameObject, horizontal: true, spacing: 10f);
        nameLine.fitContent = true;
        var name = Label("Name", first.GameObject, "Tilewright", 40f, Palette.Ink, new Vector2(230f, 56f));
        name.alignment = TextAnchor.MiddleLeft;
        var badge = _world.Decoration("AdBadge", first.GameObject, Sprite.Pill(), Palette.Gold, new Vector2(76f, 44f));
        _world.Label("Label", badge.GameObject, "Ad", UiSizes.MinFont, Palette.Ink).RectTransform.Stretch();
        var headline = Label("Headline", words.GameObject, "", UiSizes.MinFont, Palette.Muted, new Vector2(560f, 50f));
        headline.alignment = TextAnchor.MiddleLeft;
        headline.bold = false;
        headline.bestFit = true;

        row.SetWeight(Group("Gap", s, Vector2.Zero), 1f);
        var get = _world.Decoration("Get", s, Sprite.Pill(), Palette.Green, new Vector2(190f, 92f));
        _world.Label("Label", get.GameObject, "GET", 44f, Color.White).RectTransform.Stretch();
        return (s, headline);
    }

    private Text Label(string name, GameObject parent, string text, float size, Color color, Vector2 box)
    {
        var label = _world.Label(name, parent, text, size, color);
        label.RectTransform.SizeDelta = box;
        return label;
    }

    private RectTransform Group(string name, GameObject parent, Vector2 size)
    {
        var group = _world.CreateUiObject(name, parent);
        group.SizeDelta = size;
        return group;
    }

    private static UiBox Box(GameObject holder, bool horizontal = false, float spacing = 0f, Vector4 padding = default, float align = 0.5f)
    {
        var box = holder.AddComponent<UiBox>();
        box.horizontal = horizontal;
        box.spacing = spacing;
        box.padding = padding;
        box.align = align;
        return box;
    }

    /// <summary>The parts of the card that change from ad to ad and from frame to frame.</summary>
    private sealed class CardParts
    {
        public RectTransform Card { get; set; } = null!;

        /// <summary>
        /// The null! properties hold nothing until BuildFullscreen and BuildArt assign them; all
        /// are set before the constructor ends, so a part added here must be filled there too.
        /// </summary>
        public Image Art { get; set; } = null!;

        public Image Floor { get; set; } = null!;

        public RectTransform TopRow { get; set; } = null!;

        /// <summary>Lays the art and the words: a column or a row, per arrangement.</summary>
        public UiBox Body { get; set; } = null!;

        /// <summary>The arrangement the card was last laid out in; null before the first.</summary>
        public CardArrangement? Arranged { get; set; }

        public Text Headline { get; set; } = null!;

        public Text BodyText { get; set; } = null!;

        public GameObject ProgressTrack { get; set; } = null!;

        public Image ProgressFill { get; set; } = null!;

        public Text Status { get; set; } = null!;

        public Button Cta { get; set; } = null!;

        public GameObject Countdown { get; set; } = null!;

        public Text CountdownText { get; set; } = null!;

        public Button Close { get; set; } = null!;

        public GameObject Confirm { get; set; } = null!;

        public Button[] GiveUp { get; set; } = [];

        /// <summary>Keeps the card inside a short window; the world is suspended under the ad, so the view runs it.</summary>
        public FitToCanvas Fit { get; set; } = null!;

        /// <summary>Lays the card out in <paramref name="arrangement"/> (nothing to do when it already is).</summary>
        public void Arrange(CardArrangement arrangement)
        {
            if (Arranged == arrangement)
            {
                return;
            }
            Arranged = arrangement;
            TopRow.SizeDelta = new Vector2(arrangement.Card.X, CardArrangement.TopBar);
            Body.horizontal = arrangement.Row;
            Body.padding = arrangement.Padding;
            Body.spacing = arrangement.Spacing;
            Body.GetComponent<RectTransform>()!.SizeDelta = arrangement.Body;
            Body.Relayout();
            Card.SizeDelta = arrangement.Card;
        }

        public void Apply(AdCreative creative, bool rewarded)
        {
            Art.color = creative.Sky;
            Floor.color = creative.Floor;
            Headline.text = creative.Headline;
            BodyText.text = creative.Body;
            Cta.GetComponent<Image>()!.color = creative.Accent;
            Cta.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!.text = creative.Cta;
            ProgressTrack.SetActive(rewarded);
        }
    }
}
