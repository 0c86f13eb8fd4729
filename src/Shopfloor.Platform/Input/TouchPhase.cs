/*
 * Tells a touch's stage in a frame, which InputQueue.Next picks by comparing successive frames.
 */
namespace Shopfloor.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }
