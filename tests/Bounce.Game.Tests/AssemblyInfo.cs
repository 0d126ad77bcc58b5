// Tests run side by side: each makes its own runtime, which is current on its own thread only.
