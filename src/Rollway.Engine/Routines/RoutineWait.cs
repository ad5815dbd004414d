/*
 * Tells apart the conditions a suspended routine can wait on.
 */
namespace Rollway.Engine;

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Instruction,
    Routine,
    FixedStep,
    EndOfFrame,
}
