namespace Ravnix.Perfomance;

/// <summary>A camera whose depth texture the graphics quality switches on or off.</summary>
public interface ICameraDepth
{
    void SetDepth(bool depth);
}
