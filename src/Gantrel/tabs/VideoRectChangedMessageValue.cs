/*
 * Holds the rectangle of a VIDEO_RECT_CHANGED message, which the tab converts with toRect.
 */
namespace Gantrel;

public class VideoRectChangedMessageValue
{
    public SerializableRect rect = new();
}
