namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>Where the page's playing video sits, in page pixels.</summary>
internal readonly record struct VideoRect(float X, float Y, float Width, float Height);
