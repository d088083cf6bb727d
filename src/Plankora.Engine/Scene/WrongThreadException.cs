namespace Plankora.Engine;

/// <summary>A world, its clock or a scene object was used off the world's main thread (checked in Debug builds).</summary>
public sealed class WrongThreadException : InvalidOperationException
{
    public WrongThreadException(int ownerThread)
        : base($"the world belongs to thread {ownerThread} but was used from thread {Environment.CurrentManagedThreadId} " +
               $"('{Thread.CurrentThread.Name ?? "unnamed"}'); other threads hand work to it through World.Post")
    {
    }
}
