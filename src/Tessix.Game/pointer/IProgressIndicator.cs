namespace TessixLobby.Pointer;

/// <summary>Something on the pointer ring that shows how far a selection has got, 0 to 1.</summary>
public interface IProgressIndicator
{
    float CurrentProgress { get; set; }
}
