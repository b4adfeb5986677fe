using Skyburst.Platform;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;

namespace Skyburst.Game.StandIns;

/// <summary>
/// The in-game share panel: the chooser's title, the screenshot and the text to share, with controls to copy the text
/// to the clipboard, open the picture in the desktop's viewer, and close.
/// </summary>
public sealed class SharePanel : ServicePanel
{
    public const int LineLength = 34;

    public static SharePanel? instance;

    public UiText? title;
    public UiImage? picture;
    public UiText? noPicture;
    public UiText[] textLines = Array.Empty<UiText>();
    public UiButton? copyButton;
    public UiButton? openButton;
    public UiText? status;

    /// <summary>The run's final score, "New best!" when it beat the record, and the record, beside the picture.</summary>
    public UiText? finalScore;
    public UiText? newBest;
    public UiText? bestLine;

    private static readonly Ui.NumberText.Prefixed BestText = new("Best ");

    private string[] _lines = Array.Empty<string>();
    private Sprite? _sprite;

    /// <summary>The request on show: its text and picture.</summary>
    public ShareRequest? Request { get; private set; }

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void OnActivate()
    {
        if (Runtime.Platform.ShareSheet is InGameShareSheet sheet) sheet.Panel = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Runtime.Platform.ShareSheet is InGameShareSheet sheet && sheet.Panel == this) sheet.Panel = null;
    }

    protected override void WireButtons()
    {
        copyButton?.Clicked.AddListener(CopyBtn);
        openButton?.Clicked.AddListener(OpenBtn);
    }

    public void Open(ShareRequest request)
    {
        Request = request;
        if (title != null) title.Text = request.Title;
        var sprite = PictureOf(request.ImagePath);
        if (picture != null)
        {
            picture.Sprite = sprite;
            picture.gameObject.SetActive(sprite != null);
        }
        noPicture?.gameObject.SetActive(sprite == null);
        openButton?.gameObject.SetActive(sprite != null);
        if (_lines.Length != textLines.Length) _lines = new string[textLines.Length];
        TextWrap.Fill(request.Text, LineLength, _lines);
        for (var i = 0; i < textLines.Length; i++) textLines[i].Text = _lines[i];
        ShowScore();
        SetStatus("");
        Show();
    }

    // The desktop renderer loads the texture from the file when it is first drawn; the same file keeps its sprite.
    private Sprite? PictureOf(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_sprite != null && _sprite.Path == path) return _sprite;
        if (!PngFile.TryReadSize(path, out var w, out var h))
        {
            Log.Warn("share: the picture " + path + " is missing or not a PNG file");
            return null;
        }
        _sprite = new Sprite("screenshot:" + Path.GetFileName(path), path, w, h);
        return _sprite;
    }

    private void CopyBtn()
    {
        Click();
        var clipboard = Runtime.Platform.Clipboard;
        if (clipboard == null || Request == null)
        {
            SetStatus("There is no clipboard here");
            return;
        }
        clipboard.SetText(Request.Text);
        SetStatus("Copied to the clipboard");
    }

    private void OpenBtn()
    {
        Click();
        var path = Request?.ImagePath;
        var opener = Runtime.Platform.FileOpener;
        if (path == null || opener == null)
        {
            SetStatus("No picture viewer here");
            return;
        }
        SetStatus(opener.Open(path) ? "Opening the picture" : "The picture could not be opened");
    }

    // The run's figures as the game-over card gives them; without a finished run (shared from elsewhere) none show.
    private void ShowScore()
    {
        var gm = Core.GameManager.instance;
        var gui = Ui.GuiManager.instance;
        var over = IsLiveHere(gm) && gm!.isGameOver;
        finalScore?.gameObject.SetActive(over);
        bestLine?.gameObject.SetActive(over);
        newBest?.gameObject.SetActive(over && IsLiveHere(gui) && gui!.NewBest);
        if (!over) return;
        if (finalScore != null) finalScore.Text = Ui.NumberText.Of(gm!.currentScore);
        if (bestLine != null) bestLine.Text = BestText.Of(gm!.hiScore);
    }

    private void SetStatus(string s)
    {
        if (status != null) status.Text = s;
    }
}
