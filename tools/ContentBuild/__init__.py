"""The content build: the document kinds every generator returns, the one writer that puts them on
disk, and the runner behind tools/build-content."""
