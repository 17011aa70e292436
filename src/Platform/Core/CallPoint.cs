/*
 * Selects which callback CallList.ForEach asks Engine.Call to run; declaration order isn't frame
 * order.
 */
namespace Arcstar.Platform.Core;

public enum CallPoint
{
    Create,
    Enable,
    Start,
    Update,
    LateUpdate,
    FixedStep,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    Contact,
    Disable,
    Destroy,
    Routine,
    Event,
}
