using Kestle;

/// <summary>The trigger at a worker's post: the worker it names stops there and turns to face its queue.</summary>
public class RotateComponent : Behaviour
{
    public WorkerComponent? worker;

    public WorkerComponent? GetWorker() => worker;
}
