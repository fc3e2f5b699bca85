namespace Dotweave.Media;

/// <summary>
/// The screenshot popup: loads each new picture into its image, opens itself through the screens,
/// and hands the picture to the share sheet.
/// </summary>
public sealed class UICapturePopup : Component
{
    public RectTransform rectTransform = null!;
    public Image captureImg = null!;
    public Texture2D? texture;

    /// <summary>The scale-in state the scene gives the popup's animation controller.</summary>
    public const string OpenState = "Open";

    public void OnStart()
    {
        CameraCapture.AddCaptureCallback(AddImg);
        texture = null;
    }

    /// <summary>Plays the popup's scale-in each time it is shown; the screens only set its speed.</summary>
    protected override void OnEnable()
    {
        var anim = GetComponent<Animator>();
        anim?.Play(OpenState);
    }

    public void AddImg(string filePath)
    {
        var loaded = LoadTexture(filePath);
        if (loaded == null)
        {
            // An empty popup helps nobody: leave it closed and let the screens take input again.
            Services.Log.Error($"Screenshot could not be loaded from {filePath}");
            if (UIManager.instance != null) UIManager.instance.isSwitchingPanel = false;
            return;
        }
        texture = loaded;
        captureImg.sprite = null;
        captureImg.sprite = new Sprite(texture, new Rect(0, 0, texture.width, texture.height), rectTransform.pivot);
        UIManager.instance?.OpenCapturePopup();
    }

    /// <summary>The PNG at <paramref name="FilePath"/> as a texture; null when it is missing or not a picture.</summary>
    public Texture2D? LoadTexture(string FilePath)
    {
        if (!File.Exists(FilePath)) return null;
        try
        {
            return Png.Decode(File.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder throws on anything it cannot read; a bad file is simply no picture.
            Services.Log.Warning($"Not a picture: {FilePath} ({e.Message})");
            return null;
        }
    }

    public const string NotSavedText = "The picture could not be saved";

    /// <summary>Where the shared picture went, with the home folder written as ~ so the line stays short.</summary>
    public static string SavedText(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            path = "~" + path[home.Length..];
        return "Picture saved to\n" + path;
    }

    public void OnShareBtClk()
    {
        // Coming back from the share sheet must not count as an ordinary return to the app.
        GameManager.focusEnable = false;
        var share = Services.TryGet<IShareService>();
        bool shared = share?.Share(new ShareRequest().AddFile(Services.DataFolder.File(CameraCapture.FileName))) == true;
        UIManager.instance?.CloseCapturePopup();
        UIToast.Show(shared && share!.LastSaved is string saved ? SavedText(saved) : NotSavedText);
        FirebaseManager.LogEvent("End_Share_Click");
    }
}
