using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Platform;

namespace Skyburst.Game.Services;

/// <summary>
/// The game's bridge to the classes of the phone platform, with the desktop behind them: class proxies, their static
/// fields and methods, new objects and their methods, and the running activity. It knows the few classes the share
/// uses: the intent, the URI and the game's player class with its <c>currentActivity</c>.
/// </summary>
/// <remarks>
/// Starting an activity with a send intent (directly or through a chooser) hands the picture and the text to the
/// platform's share sheet (<see cref="PlatformServices.ShareSheet"/>): on the desktop, the in-game share panel. Anything
/// else the bridge does not know throws <see cref="BridgeException"/>. With <see cref="Trace"/> set, every call is
/// recorded in order, as "class X", "new X", "get X.FIELD", "static X.method" or "call X.method".
/// </remarks>
public sealed class PlatformBridge
{
    public const string IntentClass = "android.Content.Intent";
    public const string UriClass = "android.net.Uri";
    public const string ActivityClass = "android.app.Activity";

    /// <summary>The game's own player class, whose static field "currentActivity" is the running activity.</summary>
    public const string PlayerClass = "skyburst.platform.GamePlayer";

    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraStream = "android.intent.extra.STREAM";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraIntent = "android.intent.extra.INTENT";
    public const string ExtraTitle = "android.intent.extra.TITLE";

    private readonly PlatformServices _services;
    private readonly GameLog _log;
    private BridgeObject? _activity;

    public PlatformBridge(PlatformServices services, GameLog log)
    {
        _services = services;
        _log = log;
    }

    /// <summary>When set, each call is added to it, in order.</summary>
    public List<string>? Trace { get; set; }

    public BridgeClass Class(string name)
    {
        Record("class " + name);
        if (name is not (IntentClass or UriClass or PlayerClass)) throw new BridgeException("class not found: " + name);
        return new BridgeClass(this, name);
    }

    public BridgeObject New(string className, params object?[] args)
    {
        Record("new " + className);
        if (className != IntentClass) throw new BridgeException("cannot make an object of " + className);
        if (args.Length != 0) throw new BridgeException("no constructor of " + className + " takes " + args.Length + " arguments");
        return new BridgeObject(this, IntentClass);
    }

    internal object? GetStatic(string className, string field)
    {
        Record("get " + className + "." + field);
        return (className, field) switch
        {
            (IntentClass, "ACTION_SEND") => ActionSend,
            (IntentClass, "EXTRA_STREAM") => ExtraStream,
            (IntentClass, "EXTRA_TEXT") => ExtraText,
            (IntentClass, "EXTRA_SUBJECT") => ExtraSubject,
            (PlayerClass, "currentActivity") => _activity ??= new BridgeObject(this, ActivityClass),
            _ => throw new BridgeException("no static field " + field + " in " + className),
        };
    }

    internal object? CallStatic(string className, string method, object?[] args)
    {
        Record("static " + className + "." + method);
        switch (className, method)
        {
            case (UriClass, "parse"):
                return new BridgeObject(this, UriClass) { Text = Arg<string>(args, 0, 1, "Uri.parse") };
            case (IntentClass, "createChooser"):
            {
                var target = Arg<BridgeObject>(args, 0, 2, "Intent.createChooser");
                var title = Arg<string>(args, 1, 2, "Intent.createChooser");
                var chooser = new BridgeObject(this, IntentClass) { Action = ActionChooser };
                chooser.Extras[ExtraIntent] = target;
                chooser.Extras[ExtraTitle] = title;
                return chooser;
            }
            default:
                throw new BridgeException("no static method " + method + " in " + className);
        }
    }

    internal object? Call(BridgeObject target, string method, object?[] args)
    {
        Record("call " + target.ClassName + "." + method);
        switch (target.ClassName, method)
        {
            case (IntentClass, "setAction"):
                target.Action = Arg<string>(args, 0, 1, "Intent.setAction");
                return target;
            case (IntentClass, "setType"):
                target.Type = Arg<string>(args, 0, 1, "Intent.setType");
                return target;
            case (IntentClass, "putExtra"):
                if (args.Length != 2) throw new BridgeException("Intent.putExtra takes a name and a value");
                target.Extras[Arg<string>(args, 0, 2, "Intent.putExtra")] = args[1];
                return target;
            case (ActivityClass, "startActivity"):
                StartActivity(Arg<BridgeObject>(args, 0, 1, "Activity.startActivity"));
                return null;
            default:
                throw new BridgeException("no method " + method + " in " + target.ClassName);
        }
    }

    private void StartActivity(BridgeObject intent)
    {
        var title = "";
        var send = intent;
        if (intent.Action == ActionChooser)
        {
            send = intent.Extras.GetValueOrDefault(ExtraIntent) as BridgeObject ?? throw new BridgeException("the chooser holds no intent");
            title = intent.Extras.GetValueOrDefault(ExtraTitle) as string ?? "";
        }
        if (send.Action != ActionSend) throw new BridgeException("no activity can handle the action " + (send.Action ?? "(none)"));
        var sheet = _services.ShareSheet ?? throw new BridgeException("nothing on this platform can share");
        var stream = send.Extras.GetValueOrDefault(ExtraStream) as BridgeObject;
        var path = stream?.Text;
        var request = new ShareRequest(
            title,
            send.Extras.GetValueOrDefault(ExtraText) as string ?? "",
            send.Extras.GetValueOrDefault(ExtraSubject) as string ?? "",
            string.IsNullOrEmpty(path) ? null : path,
            send.Type ?? "");
        _log.Info("share: \"" + request.Title + "\" with " + (request.ImagePath ?? "no picture"));
        sheet.Share(request);
    }

    private void Record(string call) => Trace?.Add(call);

    private static T Arg<T>(object?[] args, int index, int count, string what)
    {
        if (args.Length != count) throw new BridgeException(what + " takes " + count + " argument" + (count == 1 ? "" : "s") + ", not " + args.Length);
        return args[index] is T t ? t : throw new BridgeException("argument " + (index + 1) + " of " + what + " must be a " + typeof(T).Name);
    }

    internal static T As<T>(object? value, string what)
    {
        if (value is T t) return t;
        if (value == null && default(T) == null) return default!;
        throw new BridgeException(what + " is not a " + typeof(T).Name);
    }
}
