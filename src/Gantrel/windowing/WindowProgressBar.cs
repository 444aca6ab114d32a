using System.Globalization;
using System.Numerics;

namespace Gantrel.Windowing;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Shared;

/// <summary>The thin strip in the title bar that grows with the page load, as wide as the window when done.</summary>
public class WindowProgressBar : EnhancedComponent
{
    private float _progress;
    private float _width = 1;
    private Transform? _resizer;

    public void Init()
    {
        _resizer = GetChild<Transform>("WindowProgressBarResizer");
        GetChild<Renderer>("WindowProgressBarView").Material.Color = UserSettings.ThemeColor;
    }

    /// <summary>Sets the loaded fraction, 0 to 1; anything else is refused and the strip stays as it was.</summary>
    public void SetProgress(float progress)
    {
        if (progress < 0 || progress > 1)
        {
            throw new ArgumentException("Invalid progress value: " + progress.ToString(CultureInfo.InvariantCulture));
        }
        _progress = progress;
        UpdateBar();
    }

    public void Resize(float width)
    {
        _width = width;
        UpdateBar();
    }

    private void UpdateBar()
    {
        var resizer = _resizer ?? throw new InvalidOperationException("The progress bar is not initialised; call Init first.");
        var scale = resizer.LocalScale;
        resizer.LocalScale = new Vector3(_width * _progress, scale.Y, scale.Z);
    }
}
