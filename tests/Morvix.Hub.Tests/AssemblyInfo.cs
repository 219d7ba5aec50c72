// The application object and the static configuration are process-wide, as in the app: every test class
// shares one collection and runs one at a time. A class that needs neither (it builds the client or the
// image cache on a host of its own) names a collection of its own and runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
