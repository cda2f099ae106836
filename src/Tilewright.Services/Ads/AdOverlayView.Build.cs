using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Services.Ads;

/// <summary>The ad layouts, made in code: the full-screen card with its art, and the banner strip.</summary>
internal sealed partial class AdOverlayView
{
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    private (GameObject Root, CardParts Card) BuildFullscreen(GameObject parent)
    {
        var root = _world.CreateUiObject("AdFullscreen", parent);
        root.Stretch();
        // The dim layer takes every press the card does not: nothing reaches the game behind.
        _world.Dim(root.GameObject, Palette.DimDeep);

        // On a short window the card shrinks to fit; its smallest text is sized for that.
        var card = _world.CreateImage("Card", root.GameObject, Sprite.RoundedRect(56f), Palette.Card);
        card.RectTransform.Place(Middle, Vector2.Zero, CardArrangement.Portrait.Card);
        var fit = card.GameObject.AddComponent<FitToCanvas>();
        var c = card.GameObject;

        var art = _world.CreateButton("Art", c, sprite: Sprite.RoundedRect(44f), color: Color.SkyBlue, onClick: _network.ClickShowing);
        // Below the badge and the close button's row, so nothing lies over the creative.
        art.RectTransform.Place(Top, new Vector2(0f, CardArrangement.ArtTop), CardArrangement.ArtSize);
        art.pressedScale = 0.98f;
        var parts = new CardParts { Art = art.GetComponent<Image>()!, Fit = fit };
        BuildArt(art.GameObject, parts);

        // The words, the progress and the button: under the art in a portrait card, beside it in a landscape one.
        var column = _world.CreateUiObject("Column", c);
        column.Place(Top, new Vector2(0f, CardArrangement.Portrait.ColumnTop), CardArrangement.ColumnSize);
        parts.Column = column;
        var col = column.GameObject;
        parts.Headline = Label("Headline", col, "", 66f, Palette.Ink, Vector2.Zero, new Vector2(860f, 100f));
        parts.Headline.bestFit = true;
        parts.Body = Label("Body", col, "", UiSizes.BodyFont, Palette.Muted, new Vector2(0f, 100f), new Vector2(820f, 110f));
        parts.Body.bold = false;
        parts.Body.wrap = true;
        BuildStars(col, 210f);

        var track = _world.CreateImage("ProgressTrack", col, Sprite.Pill(), new Color(222, 226, 236));
        track.RectTransform.Place(Top, new Vector2(0f, 272f), new Vector2(820f, 34f));
        parts.ProgressTrack = track.GameObject;
        parts.ProgressFill = _world.CreateImage("ProgressFill", track.GameObject, Sprite.Pill(), Palette.Green);
        parts.ProgressFill.RectTransform.Stretch();
        parts.ProgressFill.fillAmount = 0f;
        parts.Status = Label("Status", col, "", UiSizes.CaptionFont, Palette.Muted, new Vector2(0f, 314f), new Vector2(860f, 56f));

        var cta = _world.TextButton("Cta", col, "PLAY NOW", Palette.Green, new Vector2(620f, 150f), _network.ClickShowing);
        cta.RectTransform.At(Top, new Vector2(0f, 390f));
        parts.Cta = cta;

        var badge = _world.CreateImage("AdBadge", c, Sprite.Pill(), Palette.Gold);
        badge.RectTransform.Place(Vector2.Zero, new Vector2(52f, 52f), new Vector2(118f, 62f));
        Label("Label", badge.GameObject, "Ad", UiSizes.CaptionFont, Palette.Ink, Vector2.Zero, Vector2.Zero).RectTransform.Stretch();

        var countdown = _world.CreateImage("Countdown", c, Sprite.Circle(), Palette.Note);
        countdown.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(UiSizes.CloseButton));
        parts.Countdown = countdown.GameObject;
        parts.CountdownText = Label("Seconds", countdown.GameObject, "", 46f, Color.White, Vector2.Zero, Vector2.Zero);
        parts.CountdownText.RectTransform.Stretch();

        parts.Close = _world.CloseButton(c, _network.RequestClose);

        (parts.Confirm, parts.GiveUp) = BuildConfirm(c);
        return (root.GameObject, parts);
    }

    private void BuildArt(GameObject art, CardParts parts)
    {
        // Three bands top to bottom: the lettering, the coins flying off the stack, the floor; no
        // picture part reaches into the lettering's band.
        parts.Floor = _world.CreateImage("Floor", art, Sprite.RoundedRect(36f), new Color(236, 196, 120));
        parts.Floor.RectTransform.Place(Bottom, new Vector2(0f, -24f), new Vector2(820f, 380f));
        parts.Floor.raycastTarget = false;
        // A floor of loose tiles, some already scraped away, and the roller at work.
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 7; col++)
            {
                if ((row == 1 && col < 3) || (row == 2 && col < 2))
                {
                    continue;
                }
                var tile = _world.CreateImage("Tile", parts.Floor.GameObject, Sprite.RoundedRect(10f), ((row + col) & 1) == 0 ? new Color(250, 240, 220) : new Color(214, 170, 110));
                tile.RectTransform.Place(Vector2.Zero, new Vector2(40f + (col * 110f), 30f + (row * 112f)), new Vector2(96f, 96f));
                tile.raycastTarget = false;
            }
        }
        for (int i = 0; i < 4; i++)
        {
            var piece = _world.CreateImage("Stacked", art, Sprite.RoundedRect(10f), (i & 1) == 0 ? new Color(214, 170, 110) : new Color(250, 240, 220));
            piece.RectTransform.Place(Vector2.Zero, new Vector2(130f + ((i & 1) * 12f), 516f - (i * 46f)), new Vector2(170f, 44f));
            piece.raycastTarget = false;
        }
        var body = _world.CreateImage("Roller", art, Sprite.RoundedRect(30f), new Color(255, 150, 40));
        body.RectTransform.Place(Vector2.Zero, new Vector2(90f, 560f), new Vector2(240f, 130f));
        body.raycastTarget = false;
        var drum = _world.CreateImage("Drum", art, Sprite.Pill(), new Color(64, 70, 96));
        drum.RectTransform.Place(Vector2.Zero, new Vector2(70f, 670f), new Vector2(280f, 84f));
        drum.raycastTarget = false;
        // An arc of coins rising off the stack towards the right, under the tagline and over the floor.
        for (int i = 0; i < 3; i++)
        {
            var coin = _world.CreateImage("Coin", art, Sprite.Icon(SpriteShape.Coin), Palette.Gold);
            coin.RectTransform.Place(Vector2.Zero, new Vector2(420f + (i * 130f), 288f - ((i & 1) * 22f)), new Vector2(92f, 92f));
            coin.raycastTarget = false;
        }
        var title = Label("Title", art, "TILEWRIGHT", 120f, Color.White, new Vector2(0f, 36f), new Vector2(820f, 150f));
        title.effect = TextEffect.Shadow;
        title.effectDistance = 6f;
        var tagline = Label("Tagline", art, "Scrape. Stack. Shred.", 50f, Color.White, new Vector2(0f, 176f), new Vector2(820f, 70f));
        tagline.effect = TextEffect.Shadow;
    }

    private void BuildStars(GameObject card, float y)
    {
        // One row centred on the card: five stars, a gap, then the rating text growing rightwards
        // from its left edge (the row is centred on its usual width), so a wider text can never run
        // back into the stars.
        const float star = 56f, step = 64f, gap = 32f, ratingWidth = 220f;
        float starsWidth = (4f * step) + star;
        float left = -(starsWidth + gap + ratingWidth) / 2f;
        for (int i = 0; i < 5; i++)
        {
            var icon = _world.CreateImage("Star", card, Sprite.Icon(SpriteShape.Star), Palette.Gold);
            icon.RectTransform.Place(Top, new Vector2(left + (star / 2f) + (i * step), y), new Vector2(star, star));
            icon.raycastTarget = false;
        }
        var rating = Label("Rating", card, "4.8  |  Free", UiSizes.CaptionFont, Palette.Muted, Vector2.Zero, Vector2.Zero);
        rating.RectTransform.Place(Top, new Vector2(left + starsWidth + gap, y - 4f), new Vector2(300f, 64f), Vector2.Zero);
        rating.alignment = TextAnchor.MiddleLeft;
    }

    private (GameObject Root, Button[] Buttons) BuildConfirm(GameObject card)
    {
        var shade = _world.CreateImage("GiveUp", card, Sprite.RoundedRect(56f), Palette.DimDeep);
        shade.RectTransform.Stretch();
        var panel = _world.CreateImage("Panel", shade.GameObject, Sprite.RoundedRect(44f), Palette.Card);
        panel.RectTransform.Place(Middle, Vector2.Zero, new Vector2(820f, 640f));
        var p = panel.GameObject;
        Label("Question", p, "Give up the reward?", UiSizes.TitleFont, Palette.Ink, new Vector2(0f, 60f), new Vector2(760f, 90f));
        var why = Label("Why", p, "Close the video now and you will not get your reward.", UiSizes.BodyFont - 4f, Palette.Muted, new Vector2(0f, 170f), new Vector2(700f, 120f));
        why.bold = false;
        why.wrap = true;
        var keep = _world.TextButton("KeepWatching", p, "KEEP WATCHING", Palette.Green, new Vector2(600f, 130f), () => _network.AnswerGiveUp(false));
        keep.RectTransform.At(Top, new Vector2(0f, 330f));
        var quit = _world.TextButton("CloseAd", p, "CLOSE AD", Palette.Neutral, new Vector2(600f, UiSizes.PillHeight), () => _network.AnswerGiveUp(true));
        quit.RectTransform.At(Top, new Vector2(0f, 480f));
        shade.GameObject.SetActive(false);
        return (shade.GameObject, [keep, quit]);
    }

    private (GameObject Root, Text Headline) BuildBanner(GameObject parent)
    {
        var strip = _world.CreateButton("AdBanner", parent, sprite: Sprite.RoundedRect(24f), color: Palette.Card, onClick: ClickBanner);
        strip.pressedScale = 0.98f;
        strip.RectTransform.Place(Bottom, Vector2.Zero, new Vector2(960f, 150f));
        var s = strip.GameObject;
        var icon = _world.CreateImage("Icon", s, Sprite.RoundedRect(22f), new Color(255, 150, 40));
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(112f, 112f));
        icon.raycastTarget = false;
        var coin = _world.CreateImage("Coin", icon.GameObject, Sprite.Icon(SpriteShape.Coin), Palette.Gold);
        coin.RectTransform.Stretch(18f);
        coin.raycastTarget = false;
        var name = Label("Name", s, "Tilewright", 40f, Palette.Ink, Vector2.Zero, new Vector2(520f, 60f));
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(150f, -26f), new Vector2(520f, 56f), new Vector2(0f, 0.5f));
        name.alignment = TextAnchor.MiddleLeft;
        var headline = Label("Headline", s, "", UiSizes.MinFont, Palette.Muted, Vector2.Zero, Vector2.Zero);
        headline.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(150f, 28f), new Vector2(560f, 50f), new Vector2(0f, 0.5f));
        headline.alignment = TextAnchor.MiddleLeft;
        headline.bold = false;
        headline.bestFit = true;
        var badge = _world.Decoration("AdBadge", s, Sprite.Pill(), Palette.Gold);
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(390f, -26f), new Vector2(76f, 44f), new Vector2(0f, 0.5f));
        Label("Label", badge.GameObject, "Ad", UiSizes.MinFont, Palette.Ink, Vector2.Zero, Vector2.Zero).RectTransform.Stretch();
        var get = _world.CreateImage("Get", s, Sprite.Pill(), Palette.Green);
        get.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(190f, 92f));
        get.raycastTarget = false;
        Label("Label", get.GameObject, "GET", 44f, Color.White, Vector2.Zero, Vector2.Zero).RectTransform.Stretch();
        return (s, headline);
    }

    private Text Label(string name, GameObject parent, string text, float size, Color color, Vector2 position, Vector2 box)
    {
        var label = _world.Label(name, parent, text, size, color);
        label.RectTransform.Place(Top, position, box);
        return label;
    }

    /// <summary>The parts of the card that change from ad to ad and from frame to frame.</summary>
    private sealed class CardParts
    {
        public Image Art { get; set; } = null!;

        public Image Floor { get; set; } = null!;

        public RectTransform Column { get; set; } = null!;

        /// <summary>The arrangement the card was last laid out in; null before the first.</summary>
        public CardArrangement? Arranged { get; set; }

        public Text Headline { get; set; } = null!;

        public Text Body { get; set; } = null!;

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
            var card = Art.RectTransform.ParentRect!;
            card.SizeDelta = arrangement.Card;
            Art.RectTransform.Place(arrangement.ArtAnchor, arrangement.ArtAt, CardArrangement.ArtSize);
            Column.Place(arrangement.ColumnAnchor, arrangement.ColumnAt, CardArrangement.ColumnSize);
        }

        public void Apply(AdCreative creative, bool rewarded)
        {
            Art.color = creative.Sky;
            Floor.color = creative.Floor;
            Headline.text = creative.Headline;
            Body.text = creative.Body;
            Cta.GetComponent<Image>()!.color = creative.Accent;
            Cta.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!.text = creative.Cta;
            ProgressTrack.SetActive(rewarded);
        }
    }
}
