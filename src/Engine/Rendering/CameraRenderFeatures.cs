namespace Engine.Rendering;

/// <summary>
/// What a host draws for one camera under the quality level in force, decided in one place so that every
/// host draws the same (see <see cref="RenderWorld.FeaturesFor"/>).
///
/// The depth texture is what makes the two soft extras possible: a depth pass before the camera's
/// colours records how far the visible surface is at every pixel; the blob shadows then lie on the
/// surface the camera sees, fading over its lowest part instead of stopping at a hard rim, and fog fades
/// surfaces by their distance. Without it the shadows are hard discs on the ground and there is no fog.
/// </summary>
/// <param name="DepthPass">The camera renders its depth texture: it asks for one and something this frame reads it.</param>
/// <param name="Shadows">Blob shadows are drawn.</param>
/// <param name="SoftShadows">The blob shadows are the soft ones that read the depth texture; otherwise hard discs.</param>
/// <param name="Fog">Distance fog, read from the depth texture, is laid over the scene.</param>
/// <param name="Effects">Particles and trails are drawn.</param>
public readonly record struct CameraRenderFeatures(bool DepthPass, bool Shadows, bool SoftShadows, bool Fog, bool Effects);
