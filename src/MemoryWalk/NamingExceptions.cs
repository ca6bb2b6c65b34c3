using System.Diagnostics.CodeAnalysis;

// Names the components are known by that fall outside the naming rules in .editorconfig.
// Each is exempted by name, so any other name that breaks a rule still fails the build.

// The one lower-case handler, wired to the permission button.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:MemoryWalk.Flow.GameStateManager.requestLocationPermission")]

// The quiz's camelCase constant.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Quiz.QuestionnairePanel.maxCorrectAnswers")]

// Scene fields with a leading underscore.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Visual.SetCameraHeight._map")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Visual.SetCameraHeight._referenceCamera")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Visual.SetCameraHeight._cameraOffset")]

// Private state named without the underscore.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Mapview.AllLocationsPins.firstPlacementDone")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Mapview.AllLocationsPins.locationPins")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:MemoryWalk.Mapview.MapDragController.mapReady")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Mapview.MapDragController.dragging")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Mapview.MapDragController.dragOriginWorld")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Mapview.MapDragController.dragOriginCenter")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Mapview.MapPinLocation.firstPlacementDone")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Mapview.MapPinLocation.mainCamera")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:MemoryWalk.Mapview.MapPinLocation.hasTriggeredProximity")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Mapview.MapZoom.initialZoom")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Mapview.MapZoom.initialLocation")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:MemoryWalk.Mapview.MapZoom.isMapInitialized")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Visual.ResponsiveUICamera.cam")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Visual.ResponsiveUICamera.lastWidth")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:MemoryWalk.Visual.ResponsiveUICamera.lastHeight")]

// The tour's data by the names the components know it by, read through to the scene's tour.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:MemoryWalk.Catalogue.Locations.lisbonLocations")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:MemoryWalk.Catalogue.Locations.technicalExcuses")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:MemoryWalk.Catalogue.Locations.targetLocation")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:MemoryWalk.Flow.GameStateManager.state")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:MemoryWalk.Flow.GameStateManager.currentLocation")]
