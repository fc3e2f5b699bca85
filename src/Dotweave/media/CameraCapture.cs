namespace Dotweave.Media;

/// <summary>
/// Takes the screenshot: a second camera, disabled except during a capture, renders the board,
/// its caption and the capture background into an off-screen target once; the pixels are written
/// as a PNG into the data folder and every listener is told the file's path.
/// </summary>
public sealed class CameraCapture : Component
{
    public const string FileName = "Screenshoot.PNG";
    public const string CaptionFormat = "Chapter {0} - Level {1}";

    /// <summary>The last created copy wins: it always takes the slot.</summary>
    public static CameraCapture? instance;

    private static readonly List<Action<string>> onCaptureCallback = new();

    public Camera camera = null!;
    public Text levelTxt = null!;
    public bool isCapturing;

    /// <summary>The picture's height for a width: a fixed 722 : 891 frame, rounded down.</summary>
    public static int CaptureHeight(int width) => width * 891 / 722;

    public static void AddCaptureCallback(Action<string> listener) => onCaptureCallback.Add(listener);

    public static void RemoveCaptureCallback(Action<string> listener) => onCaptureCallback.Remove(listener);

    public static void CaptureHandle() => instance?.Capture();

    internal static void ResetStatics()
    {
        instance = null;
        onCaptureCallback.Clear();
    }

    /// <summary>The picture file: the data folder, then "/Screenshoot.PNG".</summary>
    public string FilePath => Services.DataFolder.File(FileName);

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        camera.enabled = false;
    }

    protected override void OnDestroy()
    {
        onCaptureCallback.Clear();
        if (instance == this) instance = null;
    }

    public void Capture()
    {
        if (isCapturing) return;
        isCapturing = true;
        levelTxt.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, CaptionFormat,
            LevelManager.GetLevelTypeIndex() + 1, LevelManager.GetLevelIndexOfType() + 1);
        var main = MainCamera();
        if (main != null) camera.orthographicSize = main.orthographicSize;
        int w = camera.pixelWidth;
        camera.targetTexture = new RenderTexture(w, CaptureHeight(w));
        AudioManager.PlayAudio(ClipName.Shutter);
        camera.enabled = true;
    }

    protected override void OnPostRender()
    {
        if (!isCapturing) return;
        isCapturing = false;
        var target = camera.targetTexture;
        string path = FilePath;
        bool written = false;
        try
        {
            if (target == null) throw new InvalidOperationException("the capture camera has no target");
            var picture = target.ReadPixels();
            AtomicFile.WriteAllBytes(path, Png.Encode(picture));
            written = true;
            Services.Log.Info($"Screenshot saved to {path} ({picture.width}x{picture.height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The popup would show nothing: say so in the log and give the screens back to the player.
            Services.Log.Error($"Screenshot could not be saved to {path}: {e.Message}");
            if (UIManager.instance != null) UIManager.instance.isSwitchingPanel = false;
        }
        if (written)
            foreach (var listener in onCaptureCallback.ToArray()) listener(path);
        target?.Release();
        camera.targetTexture = null;
        camera.enabled = false;
    }

    private Camera? MainCamera()
    {
        foreach (var c in Scene.FindAll<Camera>(includeInactive: true))
            if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
        return null;
    }
}
