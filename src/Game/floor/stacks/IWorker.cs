/// <summary>A carrier that a safe tells when it became full, so it picks another target.</summary>
public interface IWorker
{
    void CheckTargetStorage();
}
