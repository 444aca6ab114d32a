/*
 * Says which load event a ProgressChangedEventArgs reports beside its progress.
 */
namespace Gantrel.Shared;


public enum ProgressChangeType
{
    Started = 0,
    Finished = 1,
    Failed = 2,
    Resumed = 3,
    Updated = 4,
    Cancelled = 5,
}
