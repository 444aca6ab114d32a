/*
 * Wraps the rectangle of a page's video, which starts as a default instance, not null.
 */
namespace Gantrel.Tabs;


public class VideoRectChangedMessageValue
{
    public SerializableRect rect = new();
}
