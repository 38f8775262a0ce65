// Windowed runs use software OpenGL and many cores each; one at a time keeps them fast and steady.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
