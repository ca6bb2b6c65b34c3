using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes;

/// <summary>
/// The UI toolkit's living reference (--scene gallery): every widget in its states on one
/// portrait screen, in the app's theme, and a scroll view with a long accented paragraph.
/// </summary>
public static class GalleryScene
{
    private const float Gap = 20;
    private const float Column = 1080 - 2 * Theme.Margin;

    public const string Paragraph =
        "“Não há memória sem lugar” — por isso caminhamos, rua a rua, até cada sítio. "
        + "Em Lisboa, entre os séculos XV e XVIII, milhares de africanos escravizados e libertos viveram e trabalharam nas ruas da cidade: "
        + "carregavam água dos chafarizes, vendiam peixe, fruta e carvão, remavam nos barcos do Tejo. A <b>Irmandade de Nossa Senhora do Rosário "
        + "dos Homens Pretos</b> reunia-se no Convento da Graça, e o bairro do Mocambo guardava no nome a memória de quem lá morava.\n\n"
        + "Ação, coração, pão, mãe, Conceição, São Bento, Alfândega, Chafariz d’El-Rei — ‘aspas simples’, “aspas duplas”, "
        + "travessão – e reticências…\n\n"
        + "Latin Extended-A: Ā ă Ą ć Č đ Ę ğ İ ı Ł ń Ő œ Ř Š ţ Ů ź Ž\n"
        + "Fallback for what the fonts do not cover: → ★ 字\n"
        + "Markup left as typed: a <b>tag never closed, and an <i>unknown</i> one.";

    public static void Build(Scene scene)
    {
        var canvas = Widgets.Canvas(scene);
        Widgets.Image(canvas.Node, "Background", Theme.Background).Node.Rect().Stretch();

        var page = Widgets.Panel(canvas.Node, "Page").Stretch(Theme.Margin, Theme.Margin, Theme.Margin, Theme.Margin);
        page.Node.AddComponent(new VerticalLayout { Spacing = Gap });

        Widgets.Paragraph(page.Node, "Title", "<b>Widget gallery</b>", Theme.TitleSize);
        var status = Widgets.Paragraph(page.Node, "Status", "Every widget in its states. Tap, drag and scroll.", Theme.CaptionSize, Theme.InkMuted);

        Section(page, "Buttons");
        Buttons(page, status);
        Section(page, "Toggles");
        Toggles(page, status);
        Section(page, "Sliders");
        Sliders(page, status);
        Section(page, "Fade groups and images");
        FadesAndImages(page);
        Section(page, "Text in a scroll view");
        Text(page);
    }

    private static void Section(UiRect page, string name) =>
        Widgets.Paragraph(page.Node, name, "<b>" + name.ToUpperInvariant() + "</b>", Theme.CaptionSize, Theme.Accent);

    private static void Buttons(UiRect page, RichLabel status)
    {
        var row = Row(page, "Button row", Theme.ControlHeight);
        var clicks = 0;
        var start = Widgets.Button(row.Node, "Começar", "Começar").Button;
        start.Click += () => status.Text = $"Começar clicked {++clicks}×";
        var back = Widgets.Button(row.Node, "Voltar", "Voltar", primary: false).Button;
        back.Click += () => status.Text = "Voltar clicked";
        var disabled = Widgets.Button(row.Node, "Desativado", "Desativado", primary: false).Button;
        disabled.Interactable = false;
        Split(row, start, back, disabled);
    }

    private static void Toggles(UiRect page, RichLabel status)
    {
        const float height = 76;
        var row = Row(page, "Toggle row", 3 * height + 2 * 8);
        var answers = Widgets.Panel(row.Node, "Answers");
        var group = answers.Node.AddComponent<ToggleGroup>();
        var options = Widgets.Panel(row.Node, "Options");
        Split(row, answers, options);

        string[] choices = ["Mocambo", "Rossio", "Alfama"];
        for (var i = 0; i < choices.Length; i++)
        {
            var choice = choices[i];
            var toggle = Widgets.Toggle(answers.Node, choice, choice, group).Toggle;
            Stack(toggle, i, height);
            toggle.ValueChanged += on => { if (on) status.Text = choice + " chosen"; };
            toggle.SetIsOnWithoutNotify(i == 1);
        }

        var sound = Widgets.Toggle(options.Node, "Som", "Som").Toggle;
        Stack(sound, 0, height);
        sound.SetIsOnWithoutNotify(true);
        Stack(Widgets.Toggle(options.Node, "Legendas", "Legendas").Toggle, 1, height);
        var locked = Widgets.Toggle(options.Node, "Bloqueado", "Bloqueado").Toggle;
        Stack(locked, 2, height);
        locked.SetIsOnWithoutNotify(true);
        locked.Interactable = false;
    }

    private static void Sliders(UiRect page, RichLabel status)
    {
        var row = Row(page, "Slider row", 72);
        var volume = Widgets.Slider(row.Node, "Volume", 0, 100, 60);
        volume.ValueChanged += v => status.Text = $"Volume {v:0}";
        var power = Widgets.Slider(row.Node, "Power bar", 0, 3, 1);
        power.Interactable = false;
        Split(row, volume, power);
    }

    private static void FadesAndImages(UiRect page)
    {
        var row = Row(page, "Fade row", 150);
        var cards = new List<Component>();
        foreach (var alpha in new[] { 1f, 0.5f, 0.2f })
        {
            var card = Widgets.Image(row.Node, $"Fade {alpha:0.0}", Theme.Surface, Theme.CornerRadius);
            card.Node.AddComponent(new FadeGroup { Alpha = alpha });
            var swatch = Widgets.Image(card.Node, "Swatch", Theme.Accent, 12);
            swatch.Node.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(120, 40));
            var label = Widgets.Label(card.Node, "Alpha", $"<b>{alpha * 100:0} %</b>", Theme.CaptionSize);
            label.Node.Rect().Stretch(0, 76, 0, 16);
            label.Alignment = TextAlignment.Center;
            cards.Add(card);
        }

        var badge = Widgets.Image(row.Node, "Badge", Theme.Accent, 1000);
        var plusTwo = Widgets.Label(badge.Node, "Text", "<b>+2</b>", Theme.HeadingSize, Theme.OnAccent);
        plusTwo.Node.Rect().Stretch();
        plusTwo.Alignment = TextAlignment.Center;
        var tile = Widgets.Image(row.Node, "Tile", Color.White);
        tile.Sprite = new Sprite(TilePattern(64));
        cards.Add(badge);
        cards.Add(tile);
        Split(row, [.. cards]);
        foreach (var square in new Component[] { badge, tile })
        {
            var rect = square.Node.Rect();
            var width = rect.Size.X;
            rect.Size = new Vector2(150, 150);
            rect.Position += new Vector2((width - 150) / 2, 0);
        }
    }

    private static void Text(UiRect page)
    {
        var scroll = Widgets.ScrollView(page.Node, "Description");
        scroll.Node.Rect().Size = new Vector2(0, 680);
        var content = scroll.Content.Node;
        Widgets.Paragraph(content, "Heading", "<b>Rua dos Douradores</b>", Theme.HeadingSize);
        var body = Widgets.Paragraph(content, "Body", Paragraph);
        body.LineSpacing = Theme.ReadingLineSpacing;
    }

    /// <summary>A full-width row of a fixed height in the page's column.</summary>
    private static UiRect Row(UiRect page, string name, float height)
    {
        var row = Widgets.Panel(page.Node, name);
        row.Size = new Vector2(0, height);
        return row;
    }

    /// <summary>Side by side across the row, equal widths, <see cref="Gap"/> apart.</summary>
    private static void Split(UiRect row, params Component[] items)
    {
        var width = (Column - Gap * (items.Length - 1)) / items.Length;
        for (var i = 0; i < items.Length; i++)
        {
            items[i].Node.Rect().Place(Vector2.Zero, new Vector2(i * (width + Gap), 0), new Vector2(width, row.Size.Y));
        }
    }

    private static void Stack(Component item, int index, float height)
    {
        var rect = item.Node.Rect();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = Vector2.Zero;
        rect.Position = new Vector2(0, index * (height + 8));
        rect.Size = new Vector2(0, height);
    }

    /// <summary>A tile in the spirit of Lisbon's azulejos: a quartered diamond on paper, in the accent colour.</summary>
    private static Texture2D TilePattern(int size)
    {
        var texture = new Texture2D(size, size) { Name = "Gallery tile" };
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = MathF.Abs(x + 0.5f - half) / half;
                var dy = MathF.Abs(y + 0.5f - half) / half;
                var diamond = dx + dy;
                var ink = diamond < 0.35f || (diamond > 0.6f && diamond < 0.75f) || (dx > 0.9f && dy > 0.9f);
                texture.SetPixel(x, y, ink ? Theme.Accent : Theme.Surface);
            }
        }
        texture.Apply();
        return texture;
    }
}
