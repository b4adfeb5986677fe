using Raylib_cs;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Input;

namespace Skyburst.Desktop;

/// <summary>One physical key of the keyboard driving one of the game's keys.</summary>
public readonly record struct KeyBinding(KeyboardKey Physical, Key Game);

/// <summary>
/// Which physical keys press which of the game's keys. Every game key has its own physical key by default (Space is
/// Space, M is M); the player's map, action name to key name, moves an action to another key.
/// </summary>
/// <remarks>
/// An action is one of <see cref="Actions"/> ("fire", "missile", "mine", "left", "right", "up", "down", "pause") or the
/// name of a game key itself ("B", "Enter"). Key names are raylib's (<c>Space</c>, <c>J</c>, <c>Left</c>, <c>Kp5</c>,
/// <c>LeftShift</c>) or a single digit, matched without regard to case. Moving an action frees its default key; a
/// physical key drives only the action it was given last. Entries that name no action or no key are logged once each
/// and left out.
/// </remarks>
public sealed class KeyMap
{
    /// <summary>The named actions and the game key each drives.</summary>
    public static readonly IReadOnlyDictionary<string, Key> Actions = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["fire"] = Key.Space,
        ["missile"] = Key.M,
        ["mine"] = Key.N,
        ["left"] = Key.Left,
        ["right"] = Key.Right,
        ["up"] = Key.Up,
        ["down"] = Key.Down,
        ["pause"] = Key.P,
    };

    /// <summary>The map written into a new settings file, so a player sees what can be changed.</summary>
    public static IReadOnlyDictionary<string, string> DefaultNames { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["fire"] = "Space",
        ["missile"] = "M",
        ["mine"] = "N",
        ["left"] = "Left",
        ["right"] = "Right",
        ["pause"] = "P",
    };

    // The physical key that gives each game key when nothing is remapped. Gamepad keys come from the pad, not from here.
    private static readonly (Key Game, KeyboardKey Physical)[] Identity =
    [
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.B, KeyboardKey.B),
        (Key.R, KeyboardKey.R), (Key.H, KeyboardKey.H), (Key.Q, KeyboardKey.Q), (Key.F11, KeyboardKey.F11),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
    ];

    private readonly KeyBinding[] _bindings;

    private KeyMap(KeyBinding[] bindings) => _bindings = bindings;

    public static KeyMap Default { get; } = new(BuildIdentity().ToArray());

    public IReadOnlyList<KeyBinding> Bindings => _bindings;

    /// <summary>Builds the map from the player's action names; the log gets one line per entry it cannot use.</summary>
    public static KeyMap FromNames(IEnumerable<KeyValuePair<string, string>> names, GameLog? log)
    {
        var bindings = BuildIdentity();
        foreach (var (action, keyName) in names)
        {
            if (!TryGetGameKey(action, out var game))
            {
                log?.Warn("settings: unknown action \"" + action + "\" in the key map; ignored");
                continue;
            }
            if (!TryParsePhysical(keyName, out var physical))
            {
                log?.Warn("settings: unknown key \"" + keyName + "\" for \"" + action + "\"; keeping its default key");
                continue;
            }
            bindings.RemoveAll(b => b.Game == game || b.Physical == physical);
            bindings.Add(new KeyBinding(physical, game));
        }
        return new KeyMap(bindings.ToArray());
    }

    /// <summary>The physical keys that press <paramref name="game"/>, in binding order.</summary>
    public IEnumerable<KeyboardKey> KeysFor(Key game)
    {
        foreach (var b in _bindings)
            if (b.Game == game) yield return b.Physical;
    }

    public static bool TryGetGameKey(string action, out Key game)
    {
        if (Actions.TryGetValue(action, out game)) return true;
        game = Key.None;
        foreach (var (k, _) in Identity)
        {
            if (!string.Equals(k.ToString(), action, StringComparison.OrdinalIgnoreCase)) continue;
            game = k;
            return true;
        }
        return false;
    }

    public static bool TryParsePhysical(string? name, out KeyboardKey key)
    {
        key = KeyboardKey.Null;
        if (string.IsNullOrWhiteSpace(name)) return false;
        name = name.Trim();
        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            key = KeyboardKey.Zero + (name[0] - '0');
            return true;
        }
        // Enum.TryParse also takes numbers ("32"); a key map names keys, it does not number them.
        if (char.IsDigit(name[0]) || name[0] is '-' or '+') return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key != KeyboardKey.Null;
    }

    private static List<KeyBinding> BuildIdentity()
    {
        var list = new List<KeyBinding>(Identity.Length + 8);
        foreach (var (game, physical) in Identity) list.Add(new KeyBinding(physical, game));
        return list;
    }
}
