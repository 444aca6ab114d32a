// The browser's own watcher inside every page. It runs in an isolated world: the page's scripts cannot
// see it, its binding or its functions, and cannot change the built-in objects it uses. It reports the
// title, the kind of focused element, the cursor shape under the pointer, the playing video's rectangle
// and how in-page navigations happened; it also holds find in page, zoom and blur for the plug-in.
(() => {
  'use strict';
  if (window.top !== window || window.__gantrelAgent) {
    return;
  }
  const post = window['__AGENT_BINDING__'];
  const send = (message) => {
    try {
      post(JSON.stringify(message));
    } catch (error) {
      // The binding is gone while the document is being torn down.
    }
  };

  // Title: reported once the document has one and at every change.
  let lastTitle = null;
  const reportTitle = () => {
    const title = document.title;
    if (title !== lastTitle) {
      lastTitle = title;
      send({ kind: 'title', value: title });
    }
  };
  let titleObserver = null;
  const watchTitle = (whileParsing) => {
    if (titleObserver) {
      titleObserver.disconnect();
    }
    titleObserver = new MutationObserver(reportTitle);
    if (whileParsing) {
      titleObserver.observe(document, { childList: true, subtree: true });
      return;
    }
    // After parsing only the head (or a head put in its place) can change the title; a page that
    // animates its body must not make the watcher run at every frame.
    if (document.documentElement) {
      titleObserver.observe(document.documentElement, { childList: true });
    }
    if (document.head) {
      titleObserver.observe(document.head, { childList: true, subtree: true, characterData: true });
    }
  };

  // Focused element: "TEXT_INPUT" while something that takes typed text has the focus.
  const TEXT_INPUT_TYPES = new Set(['', 'text', 'search', 'email', 'url', 'tel', 'password', 'number']);
  const deepActiveElement = () => {
    let element = document.activeElement;
    while (element && element.shadowRoot && element.shadowRoot.activeElement) {
      element = element.shadowRoot.activeElement;
    }
    return element;
  };
  const takesText = (element) => {
    if (!element) {
      return false;
    }
    if (element.isContentEditable) {
      return true;
    }
    if (element instanceof HTMLTextAreaElement) {
      return !element.readOnly && !element.disabled;
    }
    if (element instanceof HTMLInputElement) {
      return TEXT_INPUT_TYPES.has((element.getAttribute('type') || '').toLowerCase()) && !element.readOnly && !element.disabled;
    }
    return false;
  };
  let lastActive = null;
  const reportActive = () => {
    const value = takesText(deepActiveElement()) ? 'TEXT_INPUT' : '';
    if (value !== lastActive) {
      lastActive = value;
      send({ kind: 'active', value });
    }
  };
  document.addEventListener('focusin', reportActive, true);
  document.addEventListener('focusout', () => setTimeout(reportActive, 0), true);

  // Cursor shape under the pointer, from the browser's own pointer moves only.
  let lastCursor = null;
  const cursorOf = (element) => {
    if (!(element instanceof Element)) {
      return 'default';
    }
    const value = getComputedStyle(element).cursor || 'auto';
    const keyword = value.split(',').pop().trim();
    if (keyword !== 'auto') {
      return keyword;
    }
    return element.closest('a[href], area[href]') ? 'pointer' : 'default';
  };
  document.addEventListener('mousemove', (event) => {
    if (!event.isTrusted) {
      return;
    }
    const cursor = cursorOf(event.target);
    if (cursor !== lastCursor) {
      lastCursor = cursor;
      send({ kind: 'cursor', value: cursor });
    }
  }, { capture: true, passive: true });

  // The largest playing video, in fractions of the view.
  const videoIds = new WeakMap();
  let nextVideoId = 1;
  let lastVideo = null;
  let videoTimer = 0;
  const reportVideo = () => {
    let best = null;
    let bestArea = 0;
    for (const video of document.getElementsByTagName('video')) {
      if (video.paused || video.ended) {
        continue;
      }
      const box = video.getBoundingClientRect();
      const area = box.width * box.height;
      if (area > bestArea) {
        best = box;
        bestArea = area;
      }
    }
    const width = window.innerWidth || 1;
    const height = window.innerHeight || 1;
    const rect = best
      ? { x: best.left / width, y: best.top / height, width: best.width / width, height: best.height / height }
      : { x: 0, y: 0, width: 0, height: 0 };
    const key = JSON.stringify(rect);
    if (key !== lastVideo) {
      lastVideo = key;
      send({ kind: 'video', rect });
    }
    // Layout can move a playing video without any event; look again while one plays.
    if (best && !videoTimer) {
      videoTimer = setInterval(reportVideo, 250);
    } else if (!best && videoTimer) {
      clearInterval(videoTimer);
      videoTimer = 0;
    }
  };
  for (const type of ['playing', 'pause', 'ended', 'emptied']) {
    document.addEventListener(type, reportVideo, true);
  }
  document.addEventListener('play', (event) => {
    const video = event.target;
    if (video instanceof HTMLVideoElement && !videoIds.has(video)) {
      videoIds.set(video, nextVideoId++);
      send({ kind: 'videoPlay', id: videoIds.get(video) });
    }
    reportVideo();
  }, true);
  window.addEventListener('scroll', reportVideo, { capture: true, passive: true });
  window.addEventListener('resize', reportVideo);

  // How the history API changed the URL; the URL itself is taken from the browser's navigation events.
  if (window.navigation) {
    window.navigation.addEventListener('navigate', (event) => {
      if (event.isTrusted && (event.navigationType === 'push' || event.navigationType === 'replace')) {
        send({ kind: 'nav', type: event.navigationType, url: event.destination.url });
      }
    });
  }

  // Find in page: count text matches, mark them with custom highlights, scroll to the current one.
  const ALL_MATCHES = 'gantrel-find';
  const CURRENT_MATCH = 'gantrel-find-current';
  const SKIPPED = new Set(['SCRIPT', 'STYLE', 'NOSCRIPT', 'TEMPLATE', 'HEAD', 'TITLE']);
  let findText = null;
  let findIndex = -1;
  let findSheet = null;
  const showHighlights = () => {
    if (findSheet) {
      return;
    }
    findSheet = new CSSStyleSheet();
    findSheet.replaceSync(
      `::highlight(${ALL_MATCHES}){background-color:#ffe94d;color:#000}` +
      `::highlight(${CURRENT_MATCH}){background-color:#ff9632;color:#000}`);
    document.adoptedStyleSheets = [...document.adoptedStyleSheets, findSheet];
  };
  const escapeForPattern = (text) => text.replace(/[.*+?^${}()|[\]\\]/g, '\\$&');
  const findRanges = (text) => {
    const words = text.trim().split(/\s+/).filter((word) => word !== '');
    const root = document.body || document.documentElement;
    if (words.length === 0 || !root) {
      return [];
    }
    const walker = document.createTreeWalker(root, NodeFilter.SHOW_TEXT, {
      acceptNode(node) {
        const parent = node.parentElement;
        if (!parent || SKIPPED.has(parent.tagName) || !parent.checkVisibility()) {
          return NodeFilter.FILTER_REJECT;
        }
        return NodeFilter.FILTER_ACCEPT;
      },
    });
    const nodes = [];
    const starts = [];
    let all = '';
    for (let node = walker.nextNode(); node; node = walker.nextNode()) {
      nodes.push(node);
      starts.push(all.length);
      all += node.data;
    }
    const locate = (offset) => {
      let low = 0;
      let high = nodes.length - 1;
      while (low < high) {
        const middle = (low + high + 1) >> 1;
        if (starts[middle] <= offset) {
          low = middle;
        } else {
          high = middle - 1;
        }
      }
      return [nodes[low], offset - starts[low]];
    };
    const pattern = new RegExp(words.map(escapeForPattern).join('\\s+'), 'giu');
    const ranges = [];
    for (const match of all.matchAll(pattern)) {
      const range = new Range();
      const [startNode, startOffset] = locate(match.index);
      const [endNode, endOffset] = locate(match.index + match[0].length - 1);
      range.setStart(startNode, startOffset);
      range.setEnd(endNode, endOffset + 1);
      ranges.push(range);
    }
    return ranges;
  };
  const scrollToRange = (range) => {
    const box = range.getBoundingClientRect();
    if (box.top >= 0 && box.bottom <= window.innerHeight && box.left >= 0 && box.right <= window.innerWidth) {
      return;
    }
    const element = range.startContainer.parentElement;
    if (element) {
      element.scrollIntoView({ block: 'center', inline: 'nearest' });
    }
  };
  window.__gantrelFind = (text, forward) => {
    const ranges = findRanges(String(text));
    if (ranges.length === 0) {
      window.__gantrelClearFind();
      findText = String(text);
      return '0,0';
    }
    if (String(text) !== findText || findIndex < 0) {
      findIndex = forward ? 0 : ranges.length - 1;
    } else {
      findIndex = (findIndex + (forward ? 1 : -1) + ranges.length) % ranges.length;
    }
    findIndex = Math.min(findIndex, ranges.length - 1);
    findText = String(text);
    showHighlights();
    CSS.highlights.set(ALL_MATCHES, new Highlight(...ranges));
    CSS.highlights.set(CURRENT_MATCH, new Highlight(ranges[findIndex]));
    scrollToRange(ranges[findIndex]);
    return `${ranges.length},${findIndex}`;
  };
  window.__gantrelClearFind = () => {
    findText = null;
    findIndex = -1;
    CSS.highlights.delete(ALL_MATCHES);
    CSS.highlights.delete(CURRENT_MATCH);
  };

  // Zoom: CSS zoom on the root element re-lays out the page, unlike a pinch zoom.
  let zoom = 1;
  const applyZoom = () => {
    const root = document.documentElement;
    if (!root) {
      return false;
    }
    if (zoom === 1) {
      root.style.removeProperty('zoom');
    } else {
      root.style.setProperty('zoom', String(zoom));
    }
    return true;
  };
  window.__gantrelSetZoom = (value) => {
    zoom = Number(value) || 1;
    if (!applyZoom()) {
      const waitForRoot = new MutationObserver(() => {
        if (applyZoom()) {
          waitForRoot.disconnect();
        }
      });
      waitForRoot.observe(document, { childList: true });
    }
  };

  window.__gantrelBlur = () => {
    const element = deepActiveElement();
    if (element && element !== document.body && typeof element.blur === 'function') {
      element.blur();
    }
  };

  Object.defineProperty(window, '__gantrelAgent', { value: true });
  watchTitle(true);
  const afterParsing = () => {
    watchTitle(false);
    reportTitle();
    reportActive();
    reportVideo();
  };
  if (document.readyState === 'loading') {
    document.addEventListener('DOMContentLoaded', afterParsing, { once: true });
  } else {
    afterParsing();
  }
})();
