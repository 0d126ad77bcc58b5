using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix;
using Tarnix.Manager;
using Tarnix.UI;
using Color = Bounce.Engine.Color;

namespace Bounce.App.FrameworkDemo;

/// <summary>
/// A level of the demo game: tap every coin (or key) to win, tap the bomb and the level is lost.
/// The running amount goes to <see cref="GameEvent.CurrencyCollected"/> as it grows.
/// </summary>
public class DemoLevel : Component
{
    private static UiKit ui => UiKit.Framework;

    public int currencyIndex;
    public int amountPerPiece = 10;
    public List<Button> pieces = new();
    public Button? bomb;

    private int _taken;
    private bool _over;

    protected override void Awake()
    {
        foreach (var piece in pieces)
        {
            var p = piece;
            p.onClick.AddListener(() => Take(p));
        }
        bomb?.onClick.AddListener(Explode);
    }

    private void Take(Button piece)
    {
        if (_over || !piece.gameObject.activeSelf) return;
        piece.gameObject.SetActive(false);
        _taken++;
        GameEvent.CurrencyCollected?.Invoke(_taken * amountPerPiece, currencyIndex);
        if (_taken < pieces.Count) return;
        _over = true;
        gameObject.SendMessageUpwards(nameof(DummyGame.GameWin));
    }

    private void Explode()
    {
        if (_over) return;
        _over = true;
        gameObject.SendMessageUpwards(nameof(DummyGame.GameLose));
    }

    protected override void OnCloned(Component original)
    {
        _taken = 0;
        _over = false;
    }

    /// <summary>
    /// A level template named "coins-N" or "keys-N": N pieces of currency 0 or 1 and a bomb, at
    /// places that follow from the name (the same level always looks the same). Null for another name.
    /// </summary>
    public static GameObject? CreateTemplate(string name)
    {
        var dash = name.LastIndexOf('-');
        if (dash <= 0 || !int.TryParse(name.AsSpan(dash + 1), out var count) || count is < 1 or > 12) return null;
        int currency = name[..dash] switch { "coins" => 0, "keys" => 1, _ => -1 };
        if (currency < 0) return null;

        var root = GameObject.CreateTemplate(name);
        RectTransform.Of(root).Stretch();
        var level = root.AddComponent<DemoLevel>();
        level.currencyIndex = currency;
        level.amountPerPiece = currency == 0 ? 10 : 1;
        var places = Places(name, count + 1);
        for (int i = 0; i < count; i++)
        {
            var piece = UiKit.Node(root, "Piece" + i, At.Centre(places[i], new Vector2(170f, 170f)));
            var image = piece.AddComponent<Image>();
            image.color = new Color(1f, 1f, 1f, 0.06f);
            image.cornerRadius = 85f;
            var picture = UiKit.Picture(piece, "Icon", At.Centre(Vector2.Zero, new Vector2(150f, 150f)), null);
            picture.gameObject.AddComponent<CurrencyPicture>().currencyIndex = currency;
            level.pieces.Add(piece.AddComponent<Button>());
        }
        var bomb = UiKit.Node(root, "Bomb", At.Centre(places[count], new Vector2(160f, 160f)));
        var body = bomb.AddComponent<Image>();
        body.color = new Color(0.12f, 0.12f, 0.16f, 1f);
        body.cornerRadius = 80f;
        UiKit.Box(bomb, "Fuse", At.Centre(new Vector2(40f, 75f), new Vector2(24f, 40f)), new Color(0.95f, 0.55f, 0.2f, 1f), 8f);
        UiKit.Tint(ui.Text(bomb, "Mark", At.Centre(Vector2.Zero, new Vector2(160f, 160f)), "!", 90, "text"), new Color(0.95f, 0.3f, 0.3f, 1f));
        level.bomb = bomb.AddComponent<Button>();
        return root;
    }

    /// <summary>Cells of a 3-column grid over the level area in an order drawn from the name, each nudged a little.</summary>
    private static Vector2[] Places(string name, int n)
    {
        uint h = 2166136261;
        foreach (var c in name) h = (h ^ c) * 16777619;
        var random = new Random((int)h);
        var cells = Enumerable.Range(0, 12).OrderBy(_ => random.Next()).Take(n).ToArray();
        var places = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            int col = cells[i] % 3, row = cells[i] / 3;
            places[i] = new Vector2((col - 1) * 300f + random.Next(-50, 51), 450f - row * 300f + random.Next(-50, 51));
        }
        return places;
    }
}
