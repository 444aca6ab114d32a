namespace Gantrel.WebView;

/// <summary>What lies under a secondary click on a page: a link's and an image's address, the selected text, a text field; empty where there is none.</summary>
public sealed record PageContext(string Link, string Image, string Selection, bool Editable, bool Password);
