// Window tests start the program under one X server each; running them side by side only makes them slower and noisier.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
