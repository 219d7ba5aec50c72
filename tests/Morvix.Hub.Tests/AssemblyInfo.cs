// The application object and the static configuration are process-wide, as in the app: one hub at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
