using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Platform.Services.Notifications;

/// <summary>
/// The desktop stand-in for the phone's notification shade: a reminder that comes due while the game
/// runs shows as a small opaque card, one at a time, and fades away. The game may hold reminders back
/// while it is busy (a level in play) and say where on screen a card covers nothing it needs.
/// </summary>
public sealed class NotificationToast : Component
{
    public const int SortingOrder = 95;
    public const float HoldSeconds = 4f;
    public const float FadeSeconds = 0.6f;
    public const string CardName = "NotificationToastCard";

    private static readonly Sprite CardSprite = new("toastCard", SpriteShape.RoundedRect, Color.white, 0.35f);
    private static readonly Color CardColor = Color.FromHex(0xFFF8EC);
    private static readonly Color AccentColor = Color.FromHex(0x1FB5A6);
    private static readonly Color TitleColor = Color.FromHex(0x1E2233);
    private static readonly Color MessageColor = Color.FromHex(0x5A6072);

    private const float CardWidth = 940f;
    private const float TextWidth = 820f;
    private const float TitleSize = 50f;
    private const float MessageSize = 38f;

    /// <summary>Where the card's centre sits, from the top of the 1920-high canvas, unless told otherwise.</summary>
    public const float DefaultCentreY = 150f;

    /// <summary>While this holds, due reminders wait.</summary>
    public Func<bool>? HoldWhile { get; set; }

    /// <summary>The card's centre, from the top of the canvas, for the screen it is about to cover.</summary>
    public Func<float>? PlaceAt { get; set; }

    private LocalNotificationService service = null!;
    private SceneObject cardObject = null!;
    private RectTransform cardPlace = null!;
    private Image card = null!;
    private Image accent = null!;
    private Image rim = null!;
    private Text title = null!;
    private Text message = null!;
    private float shownSeconds;
    private readonly Queue<(string Title, string Message)> words = new();
    private bool wordUp;

    /// <summary>The reminder on screen, or null.</summary>
    public LocalNotificationEntry? Showing { get; private set; }

    public string ShownTitle => title.text;

    public string ShownMessage => message.text;

    /// <summary>How opaque the card is now: 1 while held, falling to 0 as it fades.</summary>
    public float Opacity => card.color.a;

    /// <summary>Puts the toast's own canvas in the world; it lives as long as the app.</summary>
    public static NotificationToast Create(World world, LocalNotificationService service) => world.Build(() =>
    {
        var root = world.CreateObject("NotificationToast");
        root.AddComponent<RectTransform>().Fill();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        world.MarkPersistent(root);

        var cardObject = world.CreateObject(CardName, root);
        var cardPlace = cardObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, DefaultCentreY), new Vector2(CardWidth, 190));
        // A dark rim, so the card stands apart from whatever it is over.
        var rim = Child<Image>(world, cardObject, "Rim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth + 12, 202));
        rim.sprite = CardSprite;
        rim.color = Color.FromHex(0x1E2233);
        rim.raycastTarget = false;
        var face = Child<Image>(world, cardObject, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, 190));
        face.sprite = CardSprite;
        face.raycastTarget = false;
        var card = face;
        card.sprite = CardSprite;
        // Never takes the pointer: a reminder must not swallow the tap the player meant for the game.
        card.raycastTarget = false;

        var toast = root.AddComponent<NotificationToast>();
        toast.service = service;
        toast.cardObject = cardObject;
        toast.cardPlace = cardPlace;
        toast.card = card;
        toast.rim = rim;
        toast.accent = Child<Image>(world, cardObject, "Accent", new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(16, 120));
        toast.accent.sprite = CardSprite;
        toast.accent.raycastTarget = false;
        toast.title = Child<Text>(world, cardObject, "Title", new Vector2(0.5f, 0.32f), new Vector2(20, 0), new Vector2(TextWidth, 70));
        toast.message = Child<Text>(world, cardObject, "Message", new Vector2(0.5f, 0.7f), new Vector2(20, 0), new Vector2(TextWidth, 56));
        toast.title.alignment = toast.message.alignment = TextAnchor.Left;
        toast.SetOpacity(1f);
        cardObject.SetActive(false);
        return toast;
    });

    private static T Child<T>(World world, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) where T : Component, new()
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        return o.AddComponent<T>();
    }

    /// <summary>Shows a word of the game's own (a save that failed) on the card, before any reminder that is due.</summary>
    public void Say(string titleText, string messageText) => words.Enqueue((titleText, messageText));

    protected override void Update()
    {
        if (Showing is null && !wordUp)
        {
            if (HoldWhile?.Invoke() == true) return;
            if (words.TryDequeue(out var word))
            {
                wordUp = true;
                Put(word.Title, word.Message);
                Debug.Log($"Shown on screen: {word.Title} ({word.Message}).");
            }
            else if (service.TakeNextDue() is { } due) Show(due);
            return;
        }
        shownSeconds += Time.deltaTime;
        float fade = (shownSeconds - HoldSeconds) / FadeSeconds;
        if (fade >= 1f)
        {
            Showing = null;
            wordUp = false;
            cardObject.SetActive(false);
            return;
        }
        SetOpacity(fade <= 0f ? 1f : 1f - fade);
    }

    private void Show(LocalNotificationEntry entry)
    {
        Showing = entry;
        Put(entry.Request.Title, entry.Request.Message);
        // A title from the file is quoted short: a huge one would rotate the session's own log away.
        Debug.Log($"Reminder {entry.Identifier} shown: {TerminalText.Escape(entry.Request.Title, 200)}");
    }

    private void Put(string titleText, string messageText)
    {
        shownSeconds = 0f;
        title.text = titleText;
        message.text = messageText;
        // Text is drawn on one line: long texts shrink to fit the card rather than run off it.
        title.fontSize = Fit(titleText, TitleSize);
        message.fontSize = Fit(messageText, MessageSize);
        SetOpacity(1f);
        cardPlace.anchoredPosition = new Vector2(0, PlaceAt?.Invoke() ?? DefaultCentreY);
        cardObject.SetActive(true);
    }

    private static float Fit(string text, float size)
    {
        // About half an em per character in the game's sans font.
        float width = text.Length * size * 0.5f;
        return width <= TextWidth ? size : MathF.Max(20f, size * TextWidth / width);
    }

    private void SetOpacity(float a)
    {
        card.color = CardColor.WithAlpha(a);
        rim.color = rim.color.WithAlpha(a);
        accent.color = AccentColor.WithAlpha(a);
        title.color = TitleColor.WithAlpha(a);
        message.color = MessageColor.WithAlpha(a);
    }
}
