namespace Gloamery.Engine.Ui;

public enum UiImageKind
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (see <see cref="UiImage.SliceBorder"/>).</summary>
    Sliced = 1,

    /// <summary>Only a part is shown, as given by <see cref="UiImage.FillAmount"/> and <see cref="UiImage.FillMethod"/>.</summary>
    Filled = 2,
}
